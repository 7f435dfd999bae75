/*
 * Runs a game world without a window against the backends hosted in this process, and measures its
 * request queue. Set-up registers and logs in an account through the queue itself, because the
 * timed calls need that player's id. Rate queues a batch of calls and Run steps the world until a
 * condition holds; nothing is answered to the game unless frames are stepped. The last part opens
 * eight channels, lets them finish and counts what further frames allocate.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Tarnhollow.Client;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench;

/// <summary>
/// The game's request queue against the real backends on loopback: the rate of legacy calls on one channel and
/// spread over four, the frames (at 60 a second) from a call to its answer, and the bytes an idle frame allocates
/// with eight channels open.
/// </summary>
static class QueueFigures
{
    const int Calls = 400;

    public static void Print() => PrintAsync().GetAwaiter().GetResult();

    static async Task PrintAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-bench-queue-");
        var app = await LoopbackBackends.StartAsync(folder.FullName);
        try
        {
            var root = app.Urls.First() + "/";
            using var world = new World();
            WorldSettings.Of(world).Backends.Configure(root, root);
            ClientBoot.Register(world);
            WWWManager.UseWorld(world);
            var profile = PlayerTemplates.AddPlayerData(world);
            var backend = ServiceTemplates.AddBackend(world);
            var queue = WWWManager.instance!;

            // The three callbacks share this variable. Only the player info is expected as JSON,
            // so a leading '{' marks the end of the sequence; if none comes, Run times out.
            string? last = null;
            backend.DoRegister("bench", "bench password", t => last = t);
            backend.DoLogin("bench", "bench password", t => last = t);
            backend.RetrievePlayerInfo("bench", "bench password", t => last = t);
            Run(world, queue, () => last != null && last.StartsWith('{'));
            // Rate reads the player's id from the static data, so this must be set before the
            // first call to it.
            profile.thisPlayer = BackendJson.Read<D_PlayerInfo>(last!);

            Rate(world, queue, "legacy calls on channel 0", channels: 1);
            Rate(world, queue, "legacy calls over 4 channels", channels: 4);

            // Channels 10 to 17 are apart from the 0 to 3 that Rate uses.
            for (var c = 0; c < 8; c++) world.Routines.Start(queue, queue.IEnDoWWWGetRaw(root, null, false, 10 + c));
            Run(world, queue, () => queue.doMiniLoadingCount == 0);
            // One simulated second of untimed frames lets work left over from the requests settle
            // before counting starts.
            for (var i = 0; i < 60; i++) world.Step(1f / 60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++) world.Step(1f / 60);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
            Console.WriteLine($"queue: idle frame with 8 channels open: {perFrame:0} bytes allocated a frame");
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            folder.Delete(recursive: true);
        }
    }

    static void Rate(World world, WWWManager queue, string what, int channels)
    {
        var url = WorldSettings.Of(world).Backends.PHP_URL_API + WebConstants.UpdateUserInfo;
        var id = PlayerStaticData.instance!.thisPlayer.id;
        var answered = 0;
        var frames = new long[Calls];
        var watch = Stopwatch.StartNew();
        var startFrame = world.Clock.FrameCount;
        // The whole batch is queued before a frame is stepped, so each call's frame count includes
        // its wait behind earlier calls on its channel. With four channels call 5 goes to channel
        // 1; with one, all go to channel 0.
        for (var i = 0; i < Calls; i++)
        {
            // A for loop's variable is shared by its closures, so each callback needs its own copy
            // to write to its own slot.
            var call = i;
            var queuedAt = world.Clock.FrameCount;
            world.Routines.Start(queue, queue.IEnDoWWWPostStrRet(url, ["id", "updatetype", "playername"], [id, "1", "Bench " + (i % 10)],
                text => { frames[call] = world.Clock.FrameCount - queuedAt; answered++; }, true, i % channels));
        }
        Run(world, queue, () => answered == Calls);
        var seconds = watch.Elapsed.TotalSeconds;
        // Sorting puts the longest wait last, where the line below reads it.
        Array.Sort(frames);
        Console.WriteLine($"queue: {what}: {Calls / seconds:0} a second, {world.Clock.FrameCount - startFrame} frames for {Calls}; " +
            $"the last answered {frames[^1]} frames after it was queued");
    }

    // Steps frames as fast as the answers come, waiting on the network between them.
    static void Run(World world, WWWManager queue, Func<bool> done)
    {
        // The limit is in real time, since the world's own clock moves only with the steps taken
        // here.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the queue stalled");
            Task[] flying;
            // The list is copied under its lock so that the wait below does not hold the lock.
            lock (queue.transfersInFlight) flying = [.. queue.transfersInFlight];
            // Returns at the first finished transfer or after 20 ms, so the loop neither spins nor
            // stops stepping frames while the network is slow.
            if (flying.Length > 0) Task.WaitAny(flying, 20);
            // Each step counts as a sixtieth of a second however long it really took, so frame
            // counts are not wall time.
            world.Step(1f / 60);
        }
    }
}
