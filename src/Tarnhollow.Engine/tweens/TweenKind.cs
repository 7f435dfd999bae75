namespace Tarnhollow.Engine;

// What a pooled tween animates; each kind reads its start and writes its value without a closure.
enum TweenKind
{
    Custom,
    Move,
    MoveLocalX,
    MoveLocalY,
    MoveWorld,
    Scale,
    Rotate,
    FadeObject,
    ColourObject,
    FadeGraphic,
    ColourGraphic,
    Fill,
    Value,
    Shake,
    PunchScale,
    PunchPosition,
}
