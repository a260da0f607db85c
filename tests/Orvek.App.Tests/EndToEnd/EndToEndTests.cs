using System.Text.Json;
using Orvek.DevServer;
using Orvek.Engine.Core;
using Orvek.Engine.Ui;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>
/// The game as ./play runs it, from the resource server to running scripts, in a real window on
/// the (virtual) screen. Screenshots land in screenshots/ below the test output folder.
/// </summary>
[Collection("EndToEnd")]
public sealed class EndToEndTests
{
    [Fact]
    public async Task A_clean_cache_patches_behind_the_update_screen_then_the_sample_echoes_and_a_second_run_downloads_nothing()
    {
        await using var bed = await SampleBed.CreateAsync();
        // Slow enough to watch the bar move: the bundles take about three seconds.
        var bundleSize = Directory.EnumerateFiles(bed.Sample.PublishedFolder, "*.bundle").Sum(f => new FileInfo(f).Length);
        bed.Server.AddFault(new DevServerFault { PathContains = ".bundle", ThrottleBytesPerSecond = Math.Max(bundleSize / 3, 1000) });

        string? midDownload = null, midDownloadTip = null, gameScreen = null, status = null;
        var first = GameRun.Run(bed.SettingsPath, bed.DataFolder, frame =>
        {
            var view = frame.UpdateScreen;
            if (midDownload is null && view is { m_ProgressBar: { visible: true, value: > 0.1 and < 0.9 } })
            {
                midDownloadTip = view.m_TipTxt.text;
                midDownload = frame.Capture("update-screen-mid-download");
            }

            CloseOnceEchoed(frame, "game-screen", ref gameScreen, ref status);
        });

        Assert.False(first.TimedOut, "the run did not reach the echo in the status line, " + first.Where());
        Assert.Equal(0, first.ExitCode);
        Assert.True(File.Exists(midDownload), "no frame of the update screen mid-download");
        Assert.StartsWith("下载进度:", midDownloadTip, StringComparison.Ordinal);
        Assert.True(File.Exists(gameScreen));

        // The status line was built by the scripts and holds the echoed packet, decoded.
        Assert.Matches(@"^TICK \d+ · 第 1 次启动 · 回声 #7: 你好 Orvek \(1\)$", status);
        Assert.True(bed.BundleRequests >= 1);
        Assert.Empty(first.Lines(LogSeverity.Error).Concat(first.Lines(LogSeverity.Exception)));

        var posts = bed.Server.StatisticsPosts.Select(p => JsonDocument.Parse(p).RootElement).ToList();
        Assert.Equal(["100", "101", "102"], posts.Select(p => p.GetProperty("event_id").GetString()).Order());
        Assert.All(posts, p => Assert.Equal("Channel08", p.GetProperty("channel").GetString()));

        // The close button: the scripts' quit hook, then their dispose hook, then the engine goes.
        var lines = first.Lines(LogSeverity.Log).ToList();
        var quit = lines.FindIndex(l => l.StartsWith("示例   退出", StringComparison.Ordinal));
        var dispose = lines.FindIndex(l => l.StartsWith("示例   释放", StringComparison.Ordinal));
        Assert.True(quit >= 0 && dispose > quit, "quit hook before dispose hook");
        Assert.True(first.ScriptEngineDisposed);

        // The second run finds everything cached; the first screen opens from the world's "界面"
        // button, and a click on its button sends another packet.
        bed.Server.ClearRequests();
        var click = new PointerClick();
        var opened = false;
        var clicked = false;
        string? secondScreen = null, secondStatus = null, label = null;
        var second = GameRun.Run(bed.SettingsPath, bed.DataFolder, frame =>
        {
            click.Step(frame);
            var screen = UiRoot.inst.GetChild("screen") as UiComponent;
            var open = (UiRoot.inst.GetChild("hud") as UiComponent)?.GetChild("panel");
            if (!opened && open is not null && frame.UpdateScreen is null && frame.Status?.Contains("你好 Orvek", StringComparison.Ordinal) == true)
            {
                click.Press(open);
                opened = true;
            }

            if (opened && !clicked && screen!.visible && click.Idle)
            {
                click.Press(screen.GetChild("button")!);
                clicked = true;
            }

            if (clicked && frame.Status?.Contains("点击 1", StringComparison.Ordinal) == true)
            {
                label = (screen!.GetChild("button") as UiComponent)!.GetChild("title")!.asTextField!.text;
                CloseOnceEchoed(frame, "game-screen-second-run", ref secondScreen, ref secondStatus);
            }
        });

        Assert.False(second.TimedOut, $"no echo of the click (opened {opened}, clicked {clicked}), " + second.Where());
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(0, bed.BundleRequests);
        Assert.Matches(@"第 2 次启动 · 回声 #7: 点击 1 \(2\)$", secondStatus);
        Assert.Equal("按下 (1)", label);
    }

    [Fact]
    public async Task A_failed_manifest_request_opens_the_failure_box_and_its_retry_goes_on_to_the_game()
    {
        await using var bed = await SampleBed.CreateAsync();
        bed.Server.AddFault(new DevServerFault { PathContains = "DefaultPackage_", FailStatus = 500, Times = 1 });
        var click = new PointerClick();
        string? box = null, boxText = null, gameScreen = null, status = null;
        var run = GameRun.Run(bed.SettingsPath, bed.DataFolder, frame =>
        {
            click.Step(frame);
            var view = frame.UpdateScreen;
            if (box is null && view is { m_windowTips.visible: true })
            {
                boxText = view.m_WindTxt.text;
                box = frame.Capture("update-screen-manifest-failure");
                click.Press(view.m_ResetBtn);
            }

            CloseOnceEchoed(frame, "game-screen-after-retry", ref gameScreen, ref status);
        });

        Assert.Equal("资源清单获取失败,请检查网络状态", boxText);
        Assert.False(run.TimedOut, "the retry did not go on to the echo, " + run.Where());
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("回声", status, StringComparison.Ordinal);
        Assert.True(bed.Server.Requests.Count(r => r.Path.Contains("DefaultPackage_", StringComparison.Ordinal) && r.Status == 500) == 1);
    }

    [Fact]
    public async Task A_bundle_that_throws_at_its_entry_still_loses_the_update_screen_and_the_console_holds_the_error()
    {
        await using var bed = await SampleBed.CreateAsync(bundle: "throw new Error('示例入口坏了');\n");
        // Both moments on the game's clock, which the boot's wait counts on: the frame the entry's
        // error was logged in (the screen's wait starts in that same frame), and the frames around the screen's going.
        TimeState? clock = null;
        double? failed = null, lastWithScreen = null, gone = null;
        string? box = null;
        var sawScreen = false;
        void OnLog(LogEntry entry)
        {
            if (failed is null && clock is not null && entry.Text.Contains("示例入口坏了", StringComparison.Ordinal)) failed = clock.TimeSinceStartAsDouble;
        }

        EngineLog.MessageLogged += OnLog;
        GameRun.Result run;
        try
        {
            run = GameRun.Run(bed.SettingsPath, bed.DataFolder, frame =>
            {
                clock ??= frame.Runtime.Time;
                var view = frame.UpdateScreen;
                if (view is not null)
                {
                    sawScreen = true;
                    lastWithScreen = frame.GameSeconds;
                    box = view.m_windowTips.visible ? view.m_WindTxt.text : null;
                }
                else if (failed is not null && sawScreen && gone is null)
                {
                    gone = frame.GameSeconds;
                    frame.Capture("game-screen-after-a-failed-entry");
                    frame.CloseAfter(2);
                }
            });
        }
        finally
        {
            EngineLog.MessageLogged -= OnLog;
        }

        Assert.False(run.TimedOut, (failed is null ? "the entry's error never came" : $"the update screen stayed (the entry failed at {failed:0.00} s)")
            + (box is null ? "" : "; its failure box says " + box) + ", " + run.Where());
        Assert.Equal(0, run.ExitCode);
        Assert.True(sawScreen, "the update screen never showed");
        // Gone on the first frame 3.5 s after the failure, and not a frame before.
        Assert.True(gone - failed >= 3.5 - 1e-6, $"the screen went {gone - failed:0.000} s after the failure");
        Assert.True(lastWithScreen - failed < 3.5, $"the screen was still there {lastWithScreen - failed:0.000} s after the failure");
        Assert.Contains(run.Log, e => e.Severity is LogSeverity.Error or LogSeverity.Exception && e.Text.Contains("示例入口坏了", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_scripted_run_whose_boot_never_reaches_the_scripts_exits_with_its_own_code()
    {
        await using var bed = await SampleBed.CreateAsync();
        bed.Server.AddFault(new DevServerFault { PathContains = ".version", FailStatus = 500 });
        var sawBox = false;
        var run = GameRun.Run(bed.SettingsPath, bed.DataFolder, frame => sawBox |= frame.UpdateScreen is { m_windowTips.visible: true },
            // The box comes about 3 s into the game's clock plus the request's round trip; 300 frames leave room for a slow one.
            arguments: ["--frames", "300"]);

        Assert.False(run.TimedOut, "the scripted run did not end after its frames, " + run.Where());
        Assert.True(sawBox, "the version failure box was not shown");
        Assert.Equal(AppHost.ScriptsNotStartedExitCode, run.ExitCode);
    }

    /// <summary>Once the update screen is gone and the echo is in the status line: a screenshot, then the close button two frames later.</summary>
    private static void CloseOnceEchoed(GameFrame frame, string name, ref string? screenshot, ref string? status)
    {
        if (screenshot is null)
        {
            if (frame.UpdateScreen is null && frame.Status is { } text && text.Contains("回声", StringComparison.Ordinal))
            {
                status = text;
                screenshot = frame.Capture(name);
                frame.CloseAfter(2);
            }
        }
    }
}
