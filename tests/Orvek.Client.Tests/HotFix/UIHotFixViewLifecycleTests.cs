/*
 * Follows the update screen from creation through hiding to removal, on UIHotFixView directly and
 * through UIHotFixViewScreen. Each test opens a HotFixScreenFixture before it creates the screen,
 * because the fixture resets the bus and sets the audio device and stage size. The results are
 * read from the live view, the listener counts on MessageBus and the voices kept by
 * FakeAudioDevice. Two tests swap the built-in folder for a temporary one, to see how the screen
 * copes with a malformed package and with absent music.
 */
using Orvek.Client.Assets;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.HotFix;

[Collection("Engine")]
public sealed class UIHotFixViewLifecycleTests
{
    /// <summary>
    /// The messages the screen subscribes to: one listener for each type while it is up, none once
    /// it is removed.
    /// </summary>
    private static readonly Type[] PatchMessages =
    [
        typeof(PatchEventDefine.InitializeFailed), typeof(PatchEventDefine.PatchStatesChange),
        typeof(PatchEventDefine.FoundUpdateFiles), typeof(PatchEventDefine.DownloadProgressUpdate),
        typeof(PatchEventDefine.PackageVersionUpdateFailed), typeof(PatchEventDefine.PatchManifestUpdateFailed),
        typeof(PatchEventDefine.WebFileDownloadFailed), typeof(PatchEventDefine.DownloadNewAppMsg),
    ];

    [Fact]
    public void Creating_shows_the_built_in_screen_listening_and_playing_its_music_under_the_pool()
    {
        var audio = new FakeAudioDevice();
        using var f = new HotFixScreenFixture(audio);

        UIHotFixView.CreateView();

        var view = f.View;
        Assert.Same(UiRoot.inst, view.parent);
        Assert.Equal(UIHotFixView.URL, view.resourceURL);
        Assert.Equal((1920f, 1080f), (view.width, view.height));
        Assert.False(view.m_ProgressBar.visible);
        Assert.False(view.m_windowTips.visible);
        Assert.True(view.m_TipTxt.visible && view.m_MusicBtn.visible);
        Assert.All(PatchMessages, t => Assert.Equal(1, MessageBus.ListenerCount(t)));

        var voice = Assert.Single(audio.Voices);
        Assert.Equal(("xuanze", "wav", true, false), (voice.Clip.Name, voice.Clip.Format, voice.Loop, voice.Muted));
        // A plain WAV header takes 44 bytes, so a length above 1000 shows that sound data was read
        // as well.
        Assert.True(voice.Clip.EncodedBytes.Length > 1000);
        Assert.Same(f.MusicPool.Transform, view.audioSource!.Transform!.Parent);
        Assert.Equal("xuanze", view.audioSource.SceneObject!.Name);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_broken_built_in_package_shows_its_error_on_the_screen_and_lets_the_boot_go_on()
    {
        using var f = new HotFixScreenFixture();
        var folder = Path.Combine(Path.GetTempPath(), "orvek-broken-builtin-" + Guid.NewGuid().ToString("N"));
        var package = Path.Combine(folder, "HotFixView", "HotFix.json");
        Directory.CreateDirectory(Path.GetDirectoryName(package)!);
        var original = File.ReadAllText(Path.Combine(UIHotFixViewResources.BuiltinFolder, "HotFixView", "HotFix.json"));
        // Quoting the width turns a number into a JSON string, which the package reader rejects at
        // items[0].width. Replace returns the text unchanged when nothing matches, so this pattern
        // has to follow the exact spacing and value in HotFix.json.
        File.WriteAllText(package, original.Replace("\"progress\", \"width\": 1000", "\"progress\", \"width\": \"1000\""));
        UIHotFixViewResources.BuiltinFolder = folder;
        try
        {
            UIHotFixViewScreen.Instance.CreateView();

            // CreateView reports the failure without throwing, which is what lets the boot go on
            // with no view.
            Assert.Null(UIHotFixView.HotFixView);
            var error = Assert.Single(f.Errors);
            Assert.Contains("'HotFixView/HotFix'", error, StringComparison.Ordinal);
            Assert.Contains("items[0].width", error, StringComparison.Ordinal);
            // With no view to hold it, the error text is placed straight on the root as its last
            // child.
            var notice = Assert.IsType<UiTextField>(UiRoot.inst.GetChildAt(UiRoot.inst.numChildren - 1));
            Assert.Contains("items[0].width", notice.text, StringComparison.Ordinal);
            Assert.True(notice.visible);

            // HidUI and CloseMusic have to cope with a null view, and RemoveView still has the
            // notice to take off the root.
            UIHotFixViewScreen.Instance.HidUI();
            UIHotFixViewScreen.Instance.CloseMusic();
            UIHotFixViewScreen.Instance.RemoveView();
            Assert.Null(notice.parent);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_sound_output_the_screen_works_silently()
    {
        using var f = new HotFixScreenFixture(audio: null);

        UIHotFixView.CreateView();
        PatchEventDefine.PatchStatesChange.SendEventMessage("下载补丁文件！");

        Assert.Equal("下载补丁文件！", f.View.m_TipTxt.text);
        // The source keeps its playing state without a device, so it reports playing while not
        // audible.
        Assert.True(f.View.audioSource!.isPlaying);
        Assert.False(f.View.audioSource.isAudible);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_missing_music_clip_is_reported_and_the_screen_works_on()
    {
        var folder = Directory.CreateTempSubdirectory("orvek-hotfix-");
        try
        {
            var package = Path.Combine(folder.FullName, "HotFixView");
            Directory.CreateDirectory(package);
            // Only the JSON is copied, so the package loads and the music file is all that is
            // absent.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "builtin", "HotFixView", "HotFix.json"), Path.Combine(package, "HotFix.json"));
            var audio = new FakeAudioDevice();
            // Declared inside the try so that it is disposed before the finally block deletes the
            // folder the screen was loaded from.
            using var f = new HotFixScreenFixture(audio);
            UIHotFixViewResources.BuiltinFolder = folder.FullName;

            UIHotFixView.CreateView();
            // Sent after the music failure to show that the listeners were still attached and the
            // box can open.
            PatchEventDefine.InitializeFailed.SendEventMessage();

            Assert.Equal(["加载音乐失败!"], f.Errors);
            Assert.Null(f.View.audioSource);
            Assert.Empty(audio.Voices);
            Assert.True(f.View.m_windowTips.visible);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Hiding_leaves_only_the_background_and_stops_following_the_stage()
    {
        using var f = new HotFixScreenFixture(new FakeAudioDevice(), 1280, 720);
        UIHotFixView.CreateView();
        var view = f.View;
        Assert.Equal((1280f, 720f), (view.width, view.height));

        // The authored layout stays centred on a window smaller than the design screen.
        Stage.inst.SetSize(1600, 900);
        Assert.Equal((1600f, 900f), (view.width, view.height));
        // A bar 1000 wide would sit at (1600 - 1000) / 2 = 300. The background below is stretched
        // to the full width instead.
        Assert.Equal(MathF.Round((1600 - view.m_ProgressBar.width) / 2), view.m_ProgressBar.x);
        Assert.Equal(1600f, view.GetChild("bg")!.width);

        // These two sends open the progress bar and the box, so that HidUI has something to hide;
        // otherwise the check would pass on a fresh screen.
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(1, 10);
        PatchEventDefine.PackageVersionUpdateFailed.SendEventMessage();
        view.HidUI();

        Assert.False(view.m_windowTips.visible || view.m_MusicBtn.visible || view.m_TipTxt.visible || view.m_ProgressBar.visible);
        Assert.True(view.visible && view.onStage && view.GetChild("bg")!.visible);
        Stage.inst.SetSize(800, 600);
        // The view keeps its last size from before HidUI, which shows that it no longer reacts to
        // the stage.
        Assert.Equal((1600f, 900f), (view.width, view.height));
    }

    [Fact]
    public void Removing_closes_listeners_disposes_and_forgets_the_screen_but_the_music_plays_on()
    {
        var audio = new FakeAudioDevice();
        using var f = new HotFixScreenFixture(audio);
        UIHotFixView.CreateView();
        // The reference is kept because f.View throws once RemoveView has cleared HotFixView.
        var view = f.View;
        var screen = UIHotFixViewScreen.Instance;
        screen.HidUI();
        screen.CloseMusic();

        screen.RemoveView();

        Assert.Null(UIHotFixView.HotFixView);
        Assert.True(view.isDisposed);
        Assert.Equal(0, UiRoot.inst.numChildren);
        Assert.Null(UIPackage.GetByName(UIHotFixView.PackageName));
        Assert.All(PatchMessages, t => Assert.Equal(0, MessageBus.ListenerCount(t)));
        // A listener left behind would answer this with UserBeginDownloadWebFiles and show up in
        // Sent.
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(1, 1);
        Assert.Empty(f.Sent);
        // Neither CloseMusic nor RemoveView stops the voice. Its audio object hangs under
        // MusicPool and not under the view, so it outlives the screen.
        Assert.False(Assert.Single(audio.Voices).Stopped);
        Assert.Same(f.MusicPool.Transform, view.audioSource!.Transform!.Parent);

        // Late calls of the boot find nothing and do nothing.
        screen.HidUI();
        screen.CloseMusic();
        screen.RemoveView();
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_screen_created_again_after_removal_listens_once()
    {
        using var f = new HotFixScreenFixture(new FakeAudioDevice());
        UIHotFixView.CreateView();
        UIHotFixView.RemoveView();

        UIHotFixView.CreateView();
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(1, 1);

        // A listener surviving from the first screen would add a second entry here and start the
        // download twice.
        Assert.Equal([typeof(UserEventDefine.UserBeginDownloadWebFiles)], f.Sent);
        Assert.True(f.View.m_ProgressBar.visible);
    }
}
