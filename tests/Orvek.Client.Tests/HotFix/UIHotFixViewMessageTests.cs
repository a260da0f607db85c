/*
 * Sends the patch messages to a live update screen and checks what it shows and which user
 * messages it sends back. The fixture field is initialised before the constructor body calls
 * CreateView, so the screen subscribes to a fresh bus, and xUnit builds a new instance for each
 * case. Messages are handled inside the send, so checks can follow it directly. Failure messages
 * share one box with a retry or confirm button and a quit button, while the download messages
 * drive the progress bar, the sizes and the speed.
 */
using System.Globalization;
using Orvek.Engine.Messaging;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.HotFix;

[Collection("Engine")]
public sealed class UIHotFixViewMessageTests : IDisposable
{
    private readonly HotFixScreenFixture _f = new();

    public UIHotFixViewMessageTests() => UIHotFixView.CreateView();

    public void Dispose() => _f.Dispose();

    private UIHotFixView View => _f.View;

    /// <summary>
    /// Each row holds a label for assert output, the send, the box text, the right button's title
    /// and the message its click sends. A null answer means that the click quits instead. The HTTP
    /// detail in the download row is missing from the expected text because the box shows only the
    /// file name.
    /// </summary>
    public static TheoryData<string, Action, string, string, Type?> Failures() => new()
    {
        { "init", PatchEventDefine.InitializeFailed.SendEventMessage, "Failed to initialize package !", "重试", typeof(UserEventDefine.UserTryInitialize) },
        { "version", PatchEventDefine.PackageVersionUpdateFailed.SendEventMessage, "版本获取失败,请检查网络状态", "重试", typeof(UserEventDefine.UserTryUpdatePackageVersion) },
        { "manifest", PatchEventDefine.PatchManifestUpdateFailed.SendEventMessage, "资源清单获取失败,请检查网络状态", "重试", typeof(UserEventDefine.UserTryUpdatePatchManifest) },
        { "download", () => PatchEventDefine.WebFileDownloadFailed.SendEventMessage("a.bundle", "HTTP 500 from the server"), "资源下载失败:\n a.bundle", "重试", typeof(UserEventDefine.UserTryDownloadWebFiles) },
        { "new app", PatchEventDefine.DownloadNewAppMsg.SendEventMessage, "为了保证游戏质量,团队进行了版本升级。请下载最新版本!", "确定", null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_opens_the_box_whose_right_button_answers_once_and_hides_it(string name, Action send, string text, string button, Type? answer)
    {
        send();

        Assert.True(View.m_windowTips.visible, name);
        Assert.True(View.m_ResetBtn.internalVisible && View.m_QuiteBtn.internalVisible);
        Assert.Equal("提示", View.m_WindTtile.text);
        Assert.Equal(text, View.m_WindTxt.text);
        Assert.Equal(button, View.m_ResetBtn.title);
        // Opening the box must not answer by itself; the message goes out only on the click.
        Assert.Empty(_f.Sent);

        // Call runs the click handlers directly, without hit testing; the touch route has its own
        // test.
        View.m_ResetBtn.onClick.Call();

        Assert.False(View.m_windowTips.visible);
        Assert.False(View.m_ResetBtn.internalVisible);
        if (answer == null)
        {
            Assert.Empty(_f.Sent);
            Assert.Equal(1, _f.Quits);
        }
        else
        {
            Assert.Equal([answer], _f.Sent);
            Assert.Equal(0, _f.Quits);
        }
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_quit_button_of_every_box_quits_without_sending_anything(string name, Action send, string text, string button, Type? answer)
    {
        // The theory shares five-value rows with the test above, so the unused values must still
        // be accepted as parameters.
        _ = (text, button, answer);
        send();

        View.m_QuiteBtn.onClick.Call();

        Assert.False(View.m_windowTips.visible, name);
        Assert.Equal(1, _f.Quits);
        Assert.Empty(_f.Sent);
    }

    [Fact]
    public void A_real_click_on_the_retry_button_reaches_the_flow()
    {
        PatchEventDefine.PatchManifestUpdateFailed.SendEventMessage();
        // Half the button's size is its centre in local coordinates; the touch calls need that
        // point in stage coordinates.
        var centre = View.m_ResetBtn.LocalToGlobal(new Orvek.Engine.Mathematics.Vector2(View.m_ResetBtn.width / 2, View.m_ResetBtn.height / 2));

        Stage.inst.HandleTouchBegin(0, centre.x, centre.y);
        Stage.inst.HandleTouchEnd(0, centre.x, centre.y);

        Assert.Equal([typeof(UserEventDefine.UserTryUpdatePatchManifest)], _f.Sent);
        Assert.False(View.m_windowTips.visible);
    }

    [Fact]
    public void A_new_box_replaces_the_handlers_of_the_one_still_shown()
    {
        PatchEventDefine.InitializeFailed.SendEventMessage();
        PatchEventDefine.WebFileDownloadFailed.SendEventMessage("b.bundle", "timeout");

        View.m_ResetBtn.onClick.Call();

        // Had the first box's handler stayed attached, UserTryInitialize would be in the list as
        // well.
        Assert.Equal([typeof(UserEventDefine.UserTryDownloadWebFiles)], _f.Sent);
        Assert.DoesNotContain("timeout", View.m_WindTxt.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Step_tips_show_as_they_come()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage("初始化资源包！");
        Assert.Equal("初始化资源包！", View.m_TipTxt.text);
        PatchEventDefine.PatchStatesChange.SendEventMessage("获取最新的资源版本 !");
        Assert.Equal("获取最新的资源版本 !", View.m_TipTxt.text);
    }

    [Fact]
    public void Found_files_show_an_empty_bar_and_start_the_download_inside_the_send()
    {
        var seenDuringSend = new List<Type>();
        MessageBus.AddListener<PatchEventDefine.FoundUpdateFiles>(_ => seenDuringSend.AddRange(_f.Sent));

        PatchEventDefine.FoundUpdateFiles.SendEventMessage(12, 34_000_000);

        Assert.True(View.m_ProgressBar.visible);
        Assert.Equal(0, View.m_ProgressBar.value);
        Assert.Equal(1, View.m_ProgressBar.max);
        Assert.Equal("0.0", View.m_TitleTxt.text);
        // The answer is already recorded when the send returns, so it is not put off to a later
        // frame.
        Assert.Equal([typeof(UserEventDefine.UserBeginDownloadWebFiles)], _f.Sent);
        // The newest listener hears it first, so the screen's answer comes after it has looked.
        Assert.Empty(seenDuringSend);
        Assert.DoesNotContain("12", View.m_TipTxt.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Progress_shows_share_sizes_and_speed_with_a_dot_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so text built with the current culture would
        // read 25,00%.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            PatchEventDefine.FoundUpdateFiles.SendEventMessage(4, 10_000_000);
            // Advances the engine's clock, from which the speed is worked out; FoundUpdateFiles
            // marks the start of the timing.
            _f.Engine.StepSeconds(2);
            PatchEventDefine.DownloadProgressUpdate.SendEventMessage(4, 1, 10_000_000, 2_500_000);

            Assert.Equal(0.25, View.m_ProgressBar.value, 6);
            Assert.Equal("25.00%", View.m_TitleTxt.text);
            // 2,500,000 bytes over the 2 s since the download began.
            Assert.Equal("下载进度:2.38MB/9.54MB  下载速度:1.19MB/s", View.m_TipTxt.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Speed_is_sampled_once_a_second_and_a_stall_does_not_read_as_a_burst()
    {
        const long MiB = 1 << 20;
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(3, 100 * MiB);
        _f.Engine.StepSeconds(1);
        PatchEventDefine.DownloadProgressUpdate.SendEventMessage(3, 0, 100 * MiB, 2 * MiB);
        Assert.EndsWith("下载速度:2.00MB/s", View.m_TipTxt.text, StringComparison.Ordinal);

        // Inside the same second: sizes move, the speed waits for the next sample.
        _f.Engine.StepSeconds(0.5);
        PatchEventDefine.DownloadProgressUpdate.SendEventMessage(3, 0, 100 * MiB, 3 * MiB);
        // Only 0.5 s have passed since the last sample, so the earlier 2.00MB/s stays although
        // another MiB has arrived.
        Assert.Equal("下载进度:3.00MB/100.00MB  下载速度:2.00MB/s", View.m_TipTxt.text);

        // Five seconds of nothing, then 10 MiB at once: 2 MiB a second, not 10.
        _f.Engine.StepSeconds(4.5);
        // The speed counts from the last sample and not from the last message: 12 - 2 = 10 MiB
        // over 0.5 + 4.5 = 5 s.
        PatchEventDefine.DownloadProgressUpdate.SendEventMessage(3, 1, 100 * MiB, 12 * MiB);
        Assert.EndsWith("下载速度:2.00MB/s", View.m_TipTxt.text, StringComparison.Ordinal);
        // The peak holds bytes per second, not bytes received: 2 MiB although 12 MiB are in.
        Assert.Equal(2 * MiB, AssetsPackageMgrPeak());

        // A retried job starts again from 0 bytes: its first sample is below the last and reads 0B/s.
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(2, 88 * MiB);
        _f.Engine.StepSeconds(1.5);
        PatchEventDefine.DownloadProgressUpdate.SendEventMessage(2, 0, 88 * MiB, MiB);
        Assert.EndsWith("下载速度:0B/s", View.m_TipTxt.text, StringComparison.Ordinal);
        // A sample of zero leaves the recorded peak as it was, and a new download does not reset
        // it.
        Assert.Equal(2 * MiB, AssetsPackageMgrPeak());
    }

    [Fact]
    public void Nothing_to_download_shows_zero_percent_not_nan()
    {
        // With a total of zero the share would be 0 / 0, so the screen has to give 0 without
        // dividing.
        PatchEventDefine.DownloadProgressUpdate.SendEventMessage(0, 0, 0, 0);

        Assert.Equal(0, View.m_ProgressBar.value);
        Assert.Equal("0.00%", View.m_TitleTxt.text);
        Assert.StartsWith("下载进度:0B/0B", View.m_TipTxt.text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_the_screen_does_not_know_is_refused_by_name()
    {
        // An unknown message type throws instead of being ignored, and the exception names the
        // type so that the unhandled message can be found.
        var e = Assert.Throws<NotImplementedException>(() => View.OnHandleEventMessage(new Stranger()));
        Assert.Contains(nameof(Stranger), e.Message, StringComparison.Ordinal);
    }

    private static long AssetsPackageMgrPeak() => OrvekTS.AssetsPackageMgr.Instance.MaxDownloadSizeByte;

    private sealed class Stranger : IEventMessage;
}
