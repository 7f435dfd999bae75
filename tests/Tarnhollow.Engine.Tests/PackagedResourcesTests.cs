/*
 * Checks how a world's resources load texts and JSON packed into an assembly and create objects
 * from registered templates. The constructor adds this test assembly as the source, and a recorder
 * on the world's log lets each test verify that a failure gives null and one logged error instead
 * of an exception.
 */
namespace Tarnhollow.Engine.Tests;

public sealed class PackagedResourcesTests : IDisposable
{
    readonly World world = new();
    readonly LogRecorder log;

    public PackagedResourcesTests()
    {
        // Attached before the assembly is added, so anything logged while adding it would show up
        // too.
        log = new LogRecorder(world.Log);
        world.Resources.AddAssembly(typeof(PackagedResourcesTests).Assembly);
    }

    public void Dispose() => world.Dispose();

    public sealed record Greeting(string Text, int Times);

    [Fact]
    public void A_packaged_text_and_its_json_are_read_by_name()
    {
        Assert.Contains("\"Text\": \"hello\"", world.Resources.LoadText("greeting.json"));
        // Records compare by value, so this checks both properties at once.
        Assert.Equal(new Greeting("hello", 3), world.Resources.LoadJson<Greeting>("greeting.json"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_text_logs_an_error_and_gives_null()
    {
        Assert.Null(world.Resources.LoadText("missing.txt"));

        Assert.Contains("missing.txt", Assert.Single(log.At(LogLevel.Error)));
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("broken.json")]
    public void A_missing_or_malformed_json_resource_logs_one_error_and_gives_null(string name)
    {
        // A missing file and one that does not parse end the same way for the caller: null, with
        // the name in the error.
        Assert.Null(world.Resources.LoadJson<Greeting>(name));

        Assert.Contains(name, Assert.Single(log.At(LogLevel.Error)));
    }

    [Fact]
    public void A_template_makes_a_new_object_each_time_and_an_unknown_one_is_logged()
    {
        var board = world.Create("Board");
        // The factory must pass on the parent it is given, or the new objects would not become
        // children of the board.
        world.Resources.RegisterTemplate("Gem", (w, parent) =>
        {
            var o = w.Create("Gem", parent);
            o.AddComponent<LifecycleProbe>();
            return o;
        });

        var a = world.Resources.Instantiate("Gem", board)!;
        var b = world.Resources.Instantiate("Gem", board)!;

        Assert.NotSame(a, b);
        Assert.Equal([a, b], board.Children);
        // No step has run, so both calls were made before Instantiate returned.
        Assert.Equal(["Awake", "OnEnable"], a.GetComponent<LifecycleProbe>()!.Calls);
        Assert.True(world.Resources.HasTemplate("Gem"));
        Assert.Null(world.Resources.Instantiate("Nothing"));
        Assert.Contains("Nothing", Assert.Single(log.At(LogLevel.Error)));
    }
}
