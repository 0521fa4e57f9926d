using Surf.Game;
using Xunit;

namespace Surf.Desktop.Tests;

public class LaunchAndFrameStatsTests
{
    /// <summary>The scene is built for the size the window was asked for, with its first frame's start-up hooks
    /// run on the worker; a window that opened at another size gets a scene built again for it (the camera's
    /// distance depends on the width), started in its first frame. Either way the first frame is one frame.</summary>
    [Theory]
    [InlineData(1280, 720, 11f)]
    [InlineData(1920, 1080, 9.5f)]
    public void TheSceneBuiltWhileTheWindowOpensFitsTheWindowThatOpened(int width, int height, float cameraDistance)
    {
        Surf.Engine.Log.ToConsole = false;
        var launch = HostLaunch.Begin(new GameHostOptions { Seed = 7, ScreenWidth = 1280, ScreenHeight = 720, Autoplay = true });
        using var host = launch.Finish(width, height, out string texts);
        Assert.Equal(width, host.World.ScreenWidth);
        Assert.Equal(height, host.World.ScreenHeight);
        Assert.Contains("钻石不足", texts);
        bool builtForThisSize = width == 1280;
        Assert.Equal(builtForThisSize, BlockManager.Instance!.blocksPool.Count > 0); // the pool fills in its start-up hook
        host.Run(1f);
        Assert.Equal(cameraDistance, GameController.Instance._mainCame!.GetComponent<MainCamController>()!.offZ);
        Assert.Equal(60, host.World.frameCount);
        // Game time starts again with each run (the bot has pressed Start): the frames' own clock shows the length.
        Assert.Equal(1f, host.World.unscaledTime, 4);
    }

    [Fact]
    public void AllocationCountsOnlyTheFramesOfARunningRunAndTheReportNamesTheWindowSize()
    {
        var stats = new FrameStats();
        var kept = new List<byte[]>(8);
        stats.FrameDone(inRun: false);                            // the first frame: start-up
        kept.Add(new byte[1000]); stats.FrameDone(inRun: true);   // the frame that starts a run sets it up
        stats.FrameDone(inRun: true);
        stats.FrameDone(inRun: true);
        kept.Add(new byte[4000]); stats.FrameDone(inRun: false);  // a wipe-out: the end panel may allocate
        kept.Add(new byte[4000]); stats.FrameDone(inRun: true);   // the second run's first frame
        kept.Add(new byte[3000]); stats.FrameDone(inRun: true);
        Assert.Equal(3, stats.RunFrames);
        Assert.InRange(stats.BytesPerFrame, 1000, 1020);          // the last array alone, over three frames

        var report = stats.Report(stats.Frames, 1920, 1080).Split('\n');
        Assert.Equal("window: 1920x1080", report[0]);
        Assert.Contains(report, l => l.StartsWith("bytes_per_frame: 10", StringComparison.Ordinal));
        // The one running frame that allocated is named, by its number among the timed frames.
        var line = Assert.Single(stats.AllocatingFrames());
        Assert.Matches(@"^frame 6: 30[0-9]{2} bytes$", line);
        GC.KeepAlive(kept);
    }
}
