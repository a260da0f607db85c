/*
 * Tests the static Application facade against a live engine: quitting, the device id, settings and
 * which engine is current. Quit only records a request; the filters are asked when a frame is
 * stepped, and their answers decide whether quit callbacks and destruction follow. Device id tests
 * work in a temporary folder so that the id's source is known. Application has no engine argument,
 * so these tests rely on the engine made last in the test being the current one.
 */
using System.Security.Cryptography;
using System.Text;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

public sealed class ApplicationTests
{
    /// <summary>
    /// One refusal is enough to keep the application running, wherever it stands in the list; with
    /// no filters the quit goes ahead.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], true)]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true, false, true }, false)]
    public void Quit_filters_decide_at_the_end_of_the_frame(bool[] answers, bool quits)
    {
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        Probe.AddTo(new SceneObject("p"), journal, "p");
        var quittingRaised = 0;
        Application.Quitting += () => quittingRaised++;
        var asked = 0;
        foreach (var answer in answers)
        {
            Application.AddQuitFilter(() =>
            {
                asked++;
                return answer;
            });
        }

        Application.Quit();
        Assert.False(Application.QuitNow); // nothing happens inside the call

        engine.Step();

        Assert.Equal(quits, Application.QuitNow);
        Assert.Equal(quits, engine.Loop.QuitNow);
        Assert.Equal(quits ? 1 : 0, quittingRaised);
        Assert.Equal(quits, journal.Contains("p.quit"));
        if (quits)
        {
            // Quit callbacks first, then everything is destroyed.
            Assert.Equal(new[] { "p.quit", "p.disable", "p.destroy" }, journal.SkipWhile(j => j != "p.quit"));
        }
        else
        {
            Assert.DoesNotContain("p.destroy", journal);
        }
        // The bounds leave open whether asking stops at the first refusal: for true, false, true
        // anything from one to three calls passes. With no filters both bounds are zero.
        Assert.InRange(asked, System.Math.Min(answers.Length, 1), answers.Length);
    }

    [Fact]
    public void A_refused_window_close_keeps_running_until_the_gate_opens()
    {
        using var engine = new HeadlessEngine(PlatformKind.WindowsPlayer);
        // The filter captures this variable, so changing it later changes the filter's answer
        // without registering another one.
        var confirmed = false;
        var refusals = 0;
        Application.AddQuitFilter(() =>
        {
            if (!confirmed)
            {
                refusals++;
            }

            return confirmed;
        });

        Application.RequestQuitFromWindow();
        engine.Step();
        Application.RequestQuitFromWindow();
        engine.Step();
        Assert.False(engine.Loop.QuitNow);
        // Two requests, each followed by a frame, give two refusals, so the filter is asked once
        // per request.
        Assert.Equal(2, refusals);
        engine.Step();
        Assert.Equal(2, refusals); // a refused request is not retried on its own

        confirmed = true;
        Application.Quit();
        engine.Step();
        Assert.True(engine.Loop.QuitNow);

        var frames = Time.FrameCount;
        engine.Step();
        Assert.Equal(frames, Time.FrameCount); // the loop does nothing once quit
    }

    [Fact]
    public void A_throwing_quit_filter_is_logged_and_does_not_trap_the_user()
    {
        using var log = new LogCapture();
        using var engine = new HeadlessEngine();
        Application.AddQuitFilter(() => throw new InvalidOperationException("filter boom"));

        Application.Quit();
        engine.Step();

        // An exception counts as consent. Were it a refusal, a broken filter would block quitting
        // for good.
        Assert.True(Application.QuitNow);
        Assert.Single(log.Exceptions);
    }

    [Fact]
    public void A_removed_filter_is_no_longer_asked()
    {
        using var engine = new HeadlessEngine();
        // The delegate is kept in a variable because removal has to be given the one that was
        // added; a second lambda with the same text would not be equal to it.
        Func<bool> refuse = () => false;
        Application.AddQuitFilter(refuse);
        Application.RemoveQuitFilter(refuse);

        Application.Quit();
        engine.Step();

        Assert.True(Application.QuitNow);
    }

    [Fact]
    public void The_device_id_hashes_the_machine_id_and_never_shows_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvek-device-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var machineId = Path.Combine(folder, "machine-id");
            // The file ends in a newline but the expected hash below is taken without it, so the
            // id must be trimmed before hashing. Otherwise the same machine id would give a
            // different device id.
            File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
            using var runtime = new EngineRuntime(new EngineOptions { Clock = new ManualClock(), MachineIdPath = machineId, ConfigFolder = folder });

            // The hash input is the prefix "orvek:" followed by the trimmed id, written as
            // lower-case hex. Changing the prefix or the letter case would change the id of
            // existing devices.
            var expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("orvek:0123456789abcdef0123456789abcdef")));
            Assert.Equal(expected, Application.DeviceId);
            Assert.DoesNotContain("0123456789abcdef", Application.DeviceId, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Without_a_machine_id_a_generated_key_keeps_the_device_id_stable()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvek-device-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (new HeadlessEngine(configFolder: folder))
            {
                first = Application.DeviceId;
            }

            // A second engine on the same folder must find what the first one left there. The
            // pattern expects 64 hex digits, the length of a SHA-256 hash.
            using (new HeadlessEngine(configFolder: folder))
            {
                Assert.Equal(first, Application.DeviceId);
                Assert.Matches("^[0-9a-f]{64}$", first);
            }

            // Without the shared folder the generated key is another one, which shows that the
            // stability above comes from the folder and not from the machine.
            using (new HeadlessEngine())
            {
                Assert.NotEqual(first, Application.DeviceId);
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void Settings_of_the_application_are_the_engine_options()
    {
        var clock = new ManualClock();
        using var runtime = new EngineRuntime(new EngineOptions
        {
            Clock = clock,
            Platform = PlatformKind.Android,
            CommandLineArgs = new[] { "--frames", "120" },
            Version = "2.3.4",
            PersistentDataFolder = "/data/orvek",
            TemporaryDataFolder = "/tmp/orvek-x",
        });

        Assert.Equal(PlatformKind.Android, Application.Platform);
        Assert.False(Application.IsEditor);
        Assert.Equal(new[] { "--frames", "120" }, Application.CommandLineArgs);
        Assert.Equal("2.3.4", Application.Version);
        Assert.Equal("/data/orvek", Application.PersistentDataPath);
        Assert.Equal("/tmp/orvek-x", Application.TemporaryDataPath);
        // IsEditor follows the current platform, so changing Platform at run time is enough to
        // turn it on.
        Application.Platform = PlatformKind.MacEditor;
        Assert.True(Application.IsEditor);
        Assert.Equal(0, Application.TargetFrameRate);
        Application.TargetFrameRate = 45;
        // The rate is stored as a frame length: 45 frames a second is 1/45, about 0.0222 s. Zero
        // is the default and is accepted, while a negative rate throws.
        Assert.Equal(1.0 / 45, runtime.Loop.TargetFrameSeconds, 9);
        Assert.Throws<ArgumentOutOfRangeException>(() => Application.TargetFrameRate = -1);
    }

    [Fact]
    public void Disposing_an_engine_makes_the_previous_one_current_again()
    {
        using var outer = new HeadlessEngine();
        var outerObject = new SceneObject("outer");
        using (var inner = new HeadlessEngine())
        {
            Assert.Same(inner.Runtime, EngineRuntime.Current);
            // Scene objects belong to the engine that was current when they were made, so the
            // inner engine cannot find the outer one's object. It is found again once the inner
            // engine is disposed.
            Assert.Null(SceneObject.Find("outer"));
        }

        Assert.Same(outer.Runtime, EngineRuntime.Current);
        Assert.Same(outerObject, SceneObject.Find("outer"));
    }
}
