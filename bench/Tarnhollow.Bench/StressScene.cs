/*
 * Fills a world with a fixed, repeatable load for frame measurements. Build lays out the sprites
 * and starts endless tweens on them, then creates the texts and hands them to a Counters
 * component, whose Update gives each a new number every frame.
 */
using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>500 sprites tweening for ever and 50 texts that change every frame: the engine's steady-state load.</summary>
static class StressScene
{
    public const string Name = "stress";
    public const int Sprites = 500;
    public const int Texts = 50;

    public static void Build(World world)
    {
        world.Create("Camera").AddComponent<Camera>();
        var shapes = Enum.GetValues<Shape>();
        for (var i = 0; i < Sprites; i++)
        {
            var o = world.Create($"Sprite{i}");
            // A grid of 25 columns and 20 rows: sprite 499 is in column 24, row 19, at about (3.3,
            // 5.4).
            o.LocalPosition = new Vector3(-3.3f + i % 25 * 0.275f, -6f + i / 25 * 0.6f, 0);
            o.Size = new Vector2(0.25f, 0.25f);
            var image = o.AddComponent<Image>();
            image.Shape = shapes[i % shapes.Length];
            // The cycles of 7, 5 and 3 repeat together only after 105 sprites.
            image.Colour = new Colour(i % 7 / 7f, i % 5 / 5f, i % 3 / 3f);
            o.MoveLocalY(o.LocalPosition.Y + 0.5f, 0.5f + i % 10 * 0.05f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            o.RotateTo(360f, 2f + i % 4).SetLoops(-1).SetEase(Ease.Linear);
            image.FadeTo(0.3f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        var canvas = world.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var counter = canvas.AddComponent<Counters>();
        for (var i = 0; i < Texts; i++)
        {
            var o = world.Create($"Text{i}", canvas);
            o.LocalPosition = new Vector3(90 + i % 5 * 135, 40 + i / 5 * 120, 0);
            o.Size = new Vector2(130, 50);
            var text = o.AddComponent<Text>();
            text.FontSize = i % 2 == 0 ? 28 : 44;
            text.Bold = i % 3 == 0;
            counter.texts.Add(text);
        }
    }

    sealed class Counters : Component
    {
        public readonly List<Text> texts = [];
        /// <summary>
        /// The strings are made once, so changing a text's number allocates no new string.
        /// </summary>
        static readonly string[] numbers = [.. Enumerable.Range(0, 1000).Select(n => n.ToString())];
        int frame;

        protected override void Update()
        {
            frame++;
            // The step of 17 keeps the texts apart: on frame 1 they show 1, 18, 35 and so on,
            // wrapping after 999.
            for (var i = 0; i < texts.Count; i++) texts[i].Value = numbers[(frame + i * 17) % numbers.Length];
        }
    }
}
