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

    public List<GameObject> pooledObjects = [];

    protected override void Awake() => Singleton<S_ObjectPooler>.Claim(this, keepAcrossScenes: false);

    protected override void Start()
    {
        for (var i = 0; i < amountToPool; i++)
            if (Make() is { } copy) pooledObjects.Add(copy);
    }

    public GameObject? GetPooledObject()
    {
        foreach (var o in pooledObjects)
            if (!o.IsDestroyed && !o.ActiveSelf)
            {
                AsMade.Restore(o);
                return o;
            }
        if (!shouldExpand || Make() is not { } extra) return null;
        pooledObjects.Add(extra);
        return extra;
    }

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
        AsMade.Keep(copy);
        return copy;
    }
}
