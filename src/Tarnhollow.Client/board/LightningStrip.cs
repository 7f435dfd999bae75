using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// Draws a bolt as a jagged strip of thin segments between two anchors, re-jagged a few times a second so it
/// flickers. The segments are made once; drawing changes only their places. Each time it is switched on it first
/// jags on the next frame's update, where a new strip would start, so a reused strip draws its random numbers
/// when a new one would.
/// </summary>
public sealed class LightningStrip : Component
{
    public GameObject? from;
    public GameObject? to;
    public float thickness = 0.07f;
    public float jag = 0.18f;
    public float flickerSeconds = 0.05f;
    public Colour colour = new(0.75f, 0.9f, 1f);

    readonly List<Image> pieces = [];
    readonly List<Vector2> offsets = [];
    float untilFlicker;
    bool jagDue;
    long enabledFrame;

    public int Pieces { get; set; } = 8;

    protected override void OnEnable()
    {
        jagDue = true;
        enabledFrame = World.Clock.FrameCount;
        // Hidden until its first jag places it, as a new strip has no pieces until then.
        foreach (var piece in pieces) piece.Colour = Colour.Clear;
    }

    protected override void Start()
    {
        MakePieces();
        jagDue = false;
        Jag();
    }

    protected override void Update()
    {
        if (!jagDue || World.Clock.FrameCount <= enabledFrame) return;
        jagDue = false;
        Jag();
    }

    /// <summary>Makes the pieces now, once: a pool filled ahead of play has them before its first bolt.</summary>
    public void MakePieces()
    {
        if (pieces.Count > 0) return;
        for (var i = 0; i < Pieces; i++)
        {
            var piece = World.Create($"Bolt{i}", GameObject);
            piece.SortingOrder = GameObject.SortingOrder;
            var image = piece.AddComponent<Image>();
            image.Colour = colour;
            pieces.Add(image);
            offsets.Add(Vector2.Zero);
        }
        offsets.Add(Vector2.Zero);
    }

    protected override void LateUpdate()
    {
        if (jagDue || from == null || to == null || from.IsDestroyed || to.IsDestroyed) return;
        untilFlicker -= World.Clock.DeltaTime;
        if (untilFlicker <= 0f) Jag();
        var a = new Vector2(from.Position.X, from.Position.Y);
        var b = new Vector2(to.Position.X, to.Position.Y);
        var along = b - a;
        var normal = along.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.Zero;
        var origin = GameObject.Position;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = a + along * ((float)i / pieces.Count) + normal * offsets[i].X;
            var q = a + along * ((float)(i + 1) / pieces.Count) + normal * offsets[i + 1].X;
            var piece = pieces[i].GameObject;
            var middle = (p + q) / 2f;
            piece.LocalPosition = new Vector3(middle.X - origin.X, middle.Y - origin.Y, 0);
            piece.Size = new Vector2(Vector2.Distance(p, q) + thickness, thickness);
            piece.LocalRotation = MathF.Atan2(q.Y - p.Y, q.X - p.X) * 180f / MathF.PI;
        }
    }

    // New sideways offsets for the inner points; the ends stay on the anchors.
    void Jag()
    {
        untilFlicker = flickerSeconds;
        for (var i = 1; i < offsets.Count - 1; i++) offsets[i] = new Vector2(World.Random.Range(-jag, jag), 0);
        var alpha = World.Random.Range(0.7f, 1f);
        foreach (var piece in pieces) piece.Colour = colour.WithAlpha(alpha);
    }
}
