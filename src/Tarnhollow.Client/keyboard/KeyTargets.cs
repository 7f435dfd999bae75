using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>
/// What the keyboard may act on and in which order: an object is reachable when a press at its centre would land on
/// it (nothing in front of it takes the press), so keys reach exactly what the pointer can.
/// </summary>
public static class KeyTargets
{
    /// <summary>The one event handed to pointer handlers the keyboard calls; they read nothing of it.</summary>
    public static readonly PointerEvent KeyEvent = new();

    /// <summary>Where a canvas object is, in design pixels.</summary>
    public static Vector2 Centre(GameObject uiObject) => new(uiObject.Position.X, uiObject.Position.Y);

    public static bool Reachable(World world, GameObject target) => target.ActiveInHierarchy && Reachable(world, target, Centre(target));

    /// <summary>True when a press at <paramref name="at"/> lands on <paramref name="target"/> or one of its children.</summary>
    public static bool Reachable(World world, GameObject target, Vector2 at)
    {
        for (var o = world.Pointer.HitAt(at); o != null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    /// <summary>Every reachable, interactable button and text field, in reading order (rows top to bottom, then left to right).</summary>
    public static void Controls(World world, List<GameObject> into)
    {
        into.Clear();
        selectables.Clear();
        world.Scene.FindAll(selectables);
        foreach (var s in selectables)
            if (s is Button or TextField && s.Interactable && Reachable(world, s.GameObject)) into.Add(s.GameObject);
        selectables.Clear();
        into.Sort(ReadingOrder);
    }

    [ThreadStatic] static List<Selectable>? selectablesList;
    static List<Selectable> selectables => selectablesList ??= [];

    // Centres within a few pixels of one height are one row.
    public static readonly Comparison<GameObject> ReadingOrder = static (a, b) =>
    {
        var dy = a.Position.Y - b.Position.Y;
        if (MathF.Abs(dy) > 8f) return dy < 0 ? -1 : 1;
        return a.Position.X.CompareTo(b.Position.X);
    };

    /// <summary>The next target after <paramref name="current"/> in the list (the first when it is not there), round.</summary>
    public static GameObject? Next(List<GameObject> targets, GameObject? current, int step = 1)
    {
        if (targets.Count == 0) return null;
        var at = current == null ? -1 : targets.IndexOf(current);
        if (at < 0) return step > 0 ? targets[0] : targets[^1];
        return targets[((at + step) % targets.Count + targets.Count) % targets.Count];
    }

    /// <summary>
    /// The target an arrow leads to from <paramref name="current"/>: the nearest whose centre lies that way, straight
    /// ahead counting more than aside; <paramref name="current"/> itself when none does.
    /// </summary>
    public static GameObject? Toward(List<GameObject> targets, GameObject? current, Key arrow)
    {
        if (current == null || !targets.Contains(current)) return Next(targets, null);
        var direction = arrow switch
        {
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            Key.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        var from = Centre(current);
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            if (t == current) continue;
            var d = Centre(t) - from;
            var ahead = Vector2.Dot(d, direction);
            if (ahead <= 4f) continue;
            var aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        return best ?? current;
    }

    public static bool IsArrow(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down;

    /// <summary>The arrow pressed this frame, or <see cref="Key.None"/>.</summary>
    public static Key ArrowPressed(KeyboardInput keys) =>
        keys.WasPressed(Key.Left) ? Key.Left : keys.WasPressed(Key.Right) ? Key.Right
        : keys.WasPressed(Key.Up) ? Key.Up : keys.WasPressed(Key.Down) ? Key.Down : Key.None;

    /// <summary>Enter or Space pressed this frame: the keys that press, pick and cast.</summary>
    public static bool Confirmed(KeyboardInput keys) => keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space);

    /// <summary>Takes this frame's Enter and Space, so nothing after the reader presses twice.</summary>
    public static void ConsumeConfirm(KeyboardInput keys)
    {
        keys.Consume(Key.Enter);
        keys.Consume(Key.Space);
    }
}
