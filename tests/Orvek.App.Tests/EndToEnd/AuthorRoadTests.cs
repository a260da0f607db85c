using System.Diagnostics;
using System.Text.RegularExpressions;
using Orvek.Engine.Core;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>
/// What a content author sees on the console: the game as ./play runs it (a development build), with the
/// author's own bundle, and the sample's quiet run in a process of its own.
/// </summary>
[Collection("EndToEnd")]
public sealed class AuthorRoadTests
{
    // An author's bundle of the sample's size: logs, a warning, a failed request, a promise nobody
    // handles, and an event handler that throws when a "TICK" handler raises its event.
    private const string AuthorBundle = """
        const ts = host.OrvekTS;
        ts.Log.setDeBug();
        ts.Log.log('作者', '入口');
        console.warn('作者的警告');
        const server = host.GameData.ins.LocalURL;
        ts.API.HttpReqGet(server + '/no-such-notice.json', () => ts.Log.log('不会到这里'));
        const holder = {};
        ts.EventCenter.Instance.bind('AUTHOR_EVENT', holder, () => {
            throw new Error('处理器出错');
        });
        let ticks = 0;
        ts.EventCenter.Instance.bind(ts.TSEvent.TICK, holder, () => {
            if (++ticks === 3) ts.EventCenter.Instance.eventFunc('AUTHOR_EVENT');
        });
        Promise.reject(new Error('没有人处理'));
        module.exports = {};
        """;

    [Fact]
    public async Task An_author_s_bundle_prints_its_log_its_unhandled_rejection_its_failed_request_and_its_handler_s_throw_at_their_lines()
    {
        await using var bed = await SampleBed.CreateAsync(bundle: AuthorBundle);
        var seen = new List<LogEntry>();
        void OnLog(LogEntry entry)
        {
            lock (seen) seen.Add(entry);
        }

        bool Has(Func<LogEntry, bool> test)
        {
            lock (seen) return seen.Any(test);
        }

        var rejection = new Regex($@"^bundle\.js:{LineOf("Promise.reject")}:\d+: Uncaught \(in promise\) Error: 没有人处理$");
        var thrown = new Regex($@"^bundle\.js:{LineOf("throw new Error")}:\d+: Error: 处理器出错$");
        bool All() =>
            Has(e => e is { Severity: LogSeverity.Log, Text: "作者   入口   " })
            && Has(e => e is { Severity: LogSeverity.Warning, Text: "作者的警告" })
            && Has(e => e.Severity == LogSeverity.Error && rejection.IsMatch(e.Text.Split('\n')[0]))
            && Has(e => e.Severity == LogSeverity.Log && e.Text.StartsWith("HTTP/1.1 404", StringComparison.Ordinal))
            && Has(e => e.Severity == LogSeverity.Exception && thrown.IsMatch(e.Text));

        EngineLog.MessageLogged += OnLog;
        GameRun.Result run;
        var closing = false;
        try
        {
            run = GameRun.Run(bed.SettingsPath, bed.DataFolder, frame =>
            {
                if (!closing && All())
                {
                    closing = true;
                    frame.CloseAfter(2);
                }
            });
        }
        finally
        {
            EngineLog.MessageLogged -= OnLog;
        }

        Assert.False(run.TimedOut, "not every line came, " + run.Where(lines: 40));
        var handler = run.Log.Single(e => e.Severity == LogSeverity.Exception);
        // The script stack of the throw, through the event centre, up to the "TICK" handler that raised the event.
        Assert.StartsWith($"    at Function.<anonymous> (bundle.js:{LineOf("throw new Error")}:", handler.StackTrace, StringComparison.Ordinal);
        Assert.Contains("    at host OrvekTS.EventCenter.eventFunc (EventCenter.cs:", handler.StackTrace, StringComparison.Ordinal);
        Assert.Contains($"(bundle.js:{LineOf("if (++ticks")}:", handler.StackTrace, StringComparison.Ordinal);
        Assert.DoesNotContain("c# exception", handler.Text + handler.StackTrace, StringComparison.Ordinal);
        Assert.DoesNotContain("ClearScript", handler.StackTrace, StringComparison.Ordinal);
        Assert.Single(run.Log, e => e.Text.Contains("没有人处理", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every line a healthy run of the sample prints, as the game process writes it to its console: the host's own
    /// progress lines, the sample's logs, and one line saying there is no sound (on a machine without it).
    /// </summary>
    private static readonly Regex[] Expected =
    [
        new("^no sound output: the game plays no sound$"),
        new(@"^POST ==> url:http://127\.0\.0\.1:\d+/game-event/store data:\{""event_id"":""10[012]"",.*\}$"),
        new(@"^开启补丁更新流程\.\.\.$"),
        new(@"^远端最新版本为: [\d.]+$"),
        new(@"^(Not found any download files !|Found total \d+ files that need download ！)$"),
        new(@"^加载脚本(设置进度\.\.\.|完成)?$"),
        new(@"^getScript:  Assets/AssetsPackage/Js/(startup/js\w+\.mjs|bundle\.js\.mjs)$"),
        new(@"^示例   (脚本入口|退出|释放)   $"),
        new(@"^<color=(green|red)>网络:sample 地址:ws://127\.0\.0\.1:\d+/echo 已(连接|关闭)!</color> 线程ID：\d+   $"),
        new(@"^频道已连接   ws://127\.0\.0\.1:\d+/echo   $"),
        new(@"^<color=green>writeString:.* Encoding Length!</color> 数据长度：\d+\.+$"),
        new(@"^公告   \{.*\}$"),
        new(@"^   $"),
        new(@"^收到回声   回声 #7: .*   $"),
        new(@"^世界   地图 \w+ · \d+ 个角色   $"),
    ];

    [Fact]
    public async Task A_run_of_the_sample_prints_nothing_but_the_host_s_progress_the_sample_s_logs_and_one_line_about_sound()
    {
        await using var bed = await SampleBed.CreateAsync();
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Orvek.dll"), "--settings", bed.SettingsPath, "--frames", "300" })
            start.ArgumentList.Add(arg);
        // The run's own folders, as the game's defaults follow these.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(bed.DataFolder, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(bed.DataFolder, "data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(bed.DataFolder, "cache");

        var lines = new List<string>();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Only against a game that never exits: 300 frames take seconds, minutes only on a stalled machine.
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        var exited = true;
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            exited = false;
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        string[] printed;
        lock (lines) printed = lines.ToArray();
        var all = string.Join("\n", printed);
        Assert.True(exited, "the game did not end its 300 frames; it printed:\n" + all);
        Assert.Equal(0, process.ExitCode);
        Assert.DoesNotContain(printed, line => !Expected.Any(e => e.IsMatch(line)));
        // The scripts did run and talk to the server: the run was healthy, not merely quiet.
        Assert.Contains("示例   脚本入口   ", printed);
        Assert.Contains(printed, line => line.StartsWith("收到回声", StringComparison.Ordinal));
        Assert.True(printed.Count(line => line.StartsWith("no sound output", StringComparison.Ordinal)) <= 1, all);
    }

    private static int LineOf(string code) =>
        AuthorBundle.Split('\n').Select((line, i) => (line, i)).First(l => l.line.Contains(code, StringComparison.Ordinal)).i + 1;
}
