using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>Lets a menu be panned by dragging: the drag moves the tracker, which the camera follows.</summary>
public sealed class S_CameraPanController : Component
{
    public const float TrackerDepth = -25f;

    public Camera mainCam = null!;
    public GameObject cameraTrackerGO = null!;
    public float panSpeed = 0.01f;
    public List<GameObject> raycastBlockingGO = [];
    public bool isPanning;

    Vector2 lastPointer;
    bool wasHeld;

    protected override void Update()
    {
        var pointer = World.Pointer;
        var held = pointer.IsHeld;
        var released = wasHeld && !held;
        var moved = held && wasHeld ? pointer.Position - lastPointer : Vector2.Zero;
        wasHeld = held;
        lastPointer = pointer.Position;

        // 1.
        for (var i = 0; i < raycastBlockingGO.Count; i++)
            if (raycastBlockingGO[i] is { IsDestroyed: false, ActiveInHierarchy: true }) return;

        // 2. Screen y grows downwards and world y upwards, so the drag's dy enters with its sign turned.
        if (held)
        {
            isPanning = true;
            cameraTrackerGO.Position += new Vector3(-panSpeed * moved.X, panSpeed * moved.Y, 0f);
            isPanning = false;
        }

        // 3.
        if (released)
        {
            var centre = mainCam.ScreenToWorld(new Vector2(DesignResolution.Width / 2, DesignResolution.Height / 2));
            cameraTrackerGO.Position = centre with { Z = TrackerDepth };
        }
    }
}
