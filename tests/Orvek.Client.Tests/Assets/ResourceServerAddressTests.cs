/*
 * Pins how download addresses are put together and how the resource services answer queries and
 * reads. The address tests need no set-up: they pass a root, channel, platform and version through
 * ResourceServerAddress and compare whole strings. The query test works on a real temporary folder
 * and on the static state of StreamingAssetsHelper, which it resets before and after use.
 */
using Orvek.Engine.Core;
using Orvek.Client.Assets;
using Orvek.Engine.Content;

namespace Orvek.Client.Tests.Assets;

public sealed class ResourceServerAddressTests
{
    /// <summary>
    /// Only the version part before the first dot counts: "3.2.1" gives app_v3, and "7", without a
    /// dot, gives app_v7. The root is taken as it stands, so one ending in a slash yields a double
    /// slash before velmora.
    /// </summary>
    [Theory]
    [InlineData("http://res.example", "Channel20", true, "3.2.1", "http://res.example/velmora/Tarnholt/Android/app_v3")]
    [InlineData("http://res.example/", "Channel12", false, "7", "http://res.example//velmora/Channel12/PC/app_v7")]
    [InlineData("http://r", "editor", false, "1.0", "http://r/velmora/editor/PC/app_v1")]
    [InlineData("http://r", "Channel09", false, "2.0", "http://r/velmora/Channel08/PC/app_v2")]
    public void The_package_address_joins_root_channel_platform_and_major_version(string root, string channel, bool android, string version, string expected) =>
        Assert.Equal(expected, ResourceServerAddress.Build(root, channel, ResourceServerAddress.PlatformFolder(android ? PlatformKind.Android : PlatformKind.LinuxPlayer), version));

    /// <summary>
    /// Several channels may share one folder: Channel09 and Channel08 both end in Channel08. Names
    /// such as "editor" and "42" come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Channel13", "Tarnholt")]
    [InlineData("Channel24", "Tarnholt")]
    [InlineData("Channel25", "Brannoc")]
    [InlineData("Channel31", "Brannoc2")]
    [InlineData("Channel33", "Channel32")]
    [InlineData("Channel41", "Channel40")]
    [InlineData("Channel06", "Channel04")]
    [InlineData("Channel09", "Channel08")]
    [InlineData("Channel11", "Channel10")]
    [InlineData("Channel12", "Channel12")]
    [InlineData("Channel08", "Channel08")]
    [InlineData("editor", "editor")]
    [InlineData("42", "42")]
    public void Channels_share_folders_by_the_table(string channel, string folder) =>
        Assert.Equal(folder, ResourceServerAddress.ChannelFolder(channel));

    /// <summary>
    /// The slashes on both sides belong to the value; Build receives it like this and the expected
    /// addresses show one slash on either side.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "/Android/")]
    [InlineData(PlatformKind.IPhone, "/iOS/")]
    [InlineData(PlatformKind.Web, "/WebGL/")]
    [InlineData(PlatformKind.WindowsPlayer, "/PC/")]
    [InlineData(PlatformKind.MacEditor, "/PC/")]
    public void Platforms_have_their_folders(PlatformKind platform, string folder) =>
        Assert.Equal(folder, ResourceServerAddress.PlatformFolder(platform));

    /// <summary>
    /// The address from Build ends without a slash, so the service has to put one before the file
    /// name. Both hosts are the same here, which is why the main and fallback URLs must be equal.
    /// </summary>
    [Fact]
    public void Both_hosts_give_the_file_url_below_their_address()
    {
        var host = ResourceServerAddress.Build("http://r", "editor", "/PC/", "1");
        IRemoteServices remote = new FsmInitialize.RemoteServices(host, host);
        Assert.Equal("http://r/velmora/editor/PC/app_v1/a.bundle", remote.GetRemoteMainURL("a.bundle"));
        Assert.Equal(remote.GetRemoteMainURL("a.bundle"), remote.GetRemoteFallbackURL("a.bundle"));
    }

    [Fact]
    public void The_built_in_query_answers_from_the_list_loaded_once()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "BuildinFileManifest.json"), """{"BuildinFiles":["js_1.bundle"]}""");
            // The helper keeps its loaded list in static state, so a list left by earlier use has
            // to go before the new folder is set.
            StreamingAssetsHelper.Reset();
            StreamingAssetsHelper.ResourcesFolder = folder;
            var query = new GameQueryServices();

            Assert.True(query.QueryStreamingAssets("DefaultPackage", "js_1.bundle"));
            Assert.True(query.QueryStreamingAssets("Other", "js_1.bundle"));
            Assert.False(query.QueryStreamingAssets("DefaultPackage", "JS_1.bundle"));
            // The file on disk now names ui.bundle, but the first query has already loaded the
            // list, so the new name is still unknown.
            File.WriteAllText(Path.Combine(folder, "BuildinFileManifest.json"), """{"BuildinFiles":["ui.bundle"]}""");
            Assert.False(query.QueryStreamingAssets("DefaultPackage", "ui.bundle"));
            Assert.False(query.QueryDeliveryFiles("DefaultPackage", "js_1.bundle"));
        }
        finally
        {
            // Clears the static list and folder first, so that later tests do not meet entries
            // from a directory that is about to be deleted.
            StreamingAssetsHelper.Reset();
            StreamingAssetsHelper.ResourcesFolder = null;
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The path "/none" names no existing file, so LoadFromStream fails on opening it, while the
    /// offset and the buffer size are answered without touching the disk.
    /// </summary>
    [Fact]
    public void The_read_service_gives_the_offset_and_refuses_memory_loading()
    {
        var services = new GameDecryptionServices();
        var info = new DecryptFileInfo("js", "/none");
        Assert.Equal(BundleStorageDefaults.FileOffset, services.LoadFromFileOffset(info));
        Assert.Equal(1024u, services.GetManagedReadBufferSize());
        Assert.Throws<NotImplementedException>(() => services.LoadFromMemory(info));
        Assert.Throws<FileNotFoundException>(() => services.LoadFromStream(info));
    }
}
