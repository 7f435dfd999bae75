using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>The scene's shared pool of damage numbers: copies made at start, handed out while inactive.</summary>
public sealed class S_ObjectPooler : Component
{
    /// <summary>Damage numbers draw above every commander part.</summary>
    public const int FrontSortingOrder = 400;

    public static S_ObjectPooler? SharedInstance => Singleton<S_ObjectPooler>.instance;

    public string objectToPool = "";
    public int amountToPool;
    public bool shouldExpand = true;

    public readonly Pool<GameObject> pooledObjects;

    public S_ObjectPooler() => pooledObjects = new(Pool<GameObject>.SwitchedOff, Make);

    protected override void Awake() => Singleton<S_ObjectPooler>.Claim(this, keepAcrossScenes: false);

    protected override void Start()
    {
        for (var i = 0; i < amountToPool; i++) pooledObjects.Make();
    }

    public GameObject? GetPooledObject() => pooledObjects.FirstIdle() ?? (shouldExpand ? pooledObjects.Make() : null);

    /// <summary>Takes every number still rising off the screen.</summary>
    public void Recall()
    {
        foreach (var o in pooledObjects)
            if (!o.IsDestroyed && o.ActiveSelf)
            {
                o.KillTweens();
                o.SetActive(false);
            }
    }

    GameObject? Make()
    {
        var copy = World.Resources.Instantiate(objectToPool, GameObject);
        if (copy == null) return null;
        copy.SetActive(false);
        return copy;
    }
}
