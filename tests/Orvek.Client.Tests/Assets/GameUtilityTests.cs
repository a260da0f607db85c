/*
 * Exercises the path and file helpers of GameUtility on real files. The file tests work below a
 * root folder unique to the instance, which the writers under test create themselves and Dispose
 * removes. The safe operations have to report trouble through false or null, so the failure cases
 * assert results and expect no exception.
 */
namespace Orvek.Client.Tests.Assets;

// The failing operations write to the console, which other tests of the collection watch.
[Collection("Engine")]
public sealed class GameUtilityTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvek-utility-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The path tests never create the root, so its absence is normal.
        if (Directory.Exists(_root)) GameUtility.DeleteDirectory(_root);
    }

    /// <summary>
    /// The input mixes both separators, so each direction has something to convert; an empty path
    /// stays empty.
    /// </summary>
    [Theory]
    [InlineData(@"a\b/c\d.txt", "a/b/c/d.txt", @"a\b\c\d.txt")]
    [InlineData("", "", "")]
    public void Paths_turn_every_separator(string path, string asset, string system)
    {
        Assert.Equal(asset, GameUtility.FormatToAssetPath(path));
        Assert.Equal(system, GameUtility.FormatToSysFilePath(path));
    }

    [Fact]
    public void Full_paths_below_the_data_folder_become_asset_paths_and_others_none()
    {
        var data = GameUtility.DataFolder;
        Assert.Equal("Assets/AssetsPackage/x.png", GameUtility.FullPathToAssetPath(data + "/AssetsPackage/x.png"));
        Assert.Equal("Assets", GameUtility.FullPathToAssetPath(data));
        // Here the data folder's name merely continues with "Other". It shares the prefix without
        // lying below the folder, so a bare prefix comparison would wrongly accept it.
        Assert.Null(GameUtility.FullPathToAssetPath(data + "Other/x.png"));
    }

    [Fact]
    public void Safe_writers_make_folders_and_overwrite_read_only_files_and_readers_give_null_for_what_is_missing()
    {
        var file = Path.Combine(_root, "deep", "er", "f.txt");
        Assert.True(GameUtility.SafeWriteAllText(file, "one"));
        // The next write must succeed despite this attribute, which would make a plain File write
        // throw.
        File.SetAttributes(file, FileAttributes.ReadOnly);
        Assert.True(GameUtility.SafeWriteAllLines(file, ["a", "b"]));
        Assert.Equal(["a", "b"], GameUtility.SafeReadAllLines(file)!);
        Assert.True(GameUtility.SafeWriteAllBytes(file, [1, 2]));
        Assert.Equal([1, 2], GameUtility.SafeReadAllBytes(file));

        Assert.False(GameUtility.SafeWriteAllText("", "x"));
        Assert.Null(GameUtility.SafeReadAllText(""));
        Assert.Null(GameUtility.SafeReadAllText(Path.Combine(_root, "missing.txt")));
        // The first write above made "deep" a folder, so writing to it as a file has to fail with
        // false.
        Assert.False(GameUtility.SafeWriteAllText(Path.Combine(_root, "deep"), "a folder is not a file"));
    }

    [Fact]
    public void Folder_listing_filters_by_extension_and_the_safe_file_operations_report_their_outcome()
    {
        // The writers double as setup: they create the root and "sub" on the way.
        GameUtility.SafeWriteAllText(Path.Combine(_root, "a.png"), "");
        GameUtility.SafeWriteAllText(Path.Combine(_root, "sub", "b.txt"), "b");
        GameUtility.SafeWriteAllText(Path.Combine(_root, "sub", "c.PNG"), "");

        Assert.Equal(3, GameUtility.GetAllFilesInFolder(_root).Length);
        // Finding c.PNG with ".png" shows that the filter ignores case and descends into
        // subfolders.
        Assert.Equal(["a.png", "c.PNG"], GameUtility.GetSpecifyFilesInFolder(_root, [".png"]).Select(Path.GetFileName).Order());
        Assert.Equal(["b.txt"], GameUtility.GetSpecifyFilesInFolder(_root, [".png"], exclude: true).Select(Path.GetFileName));
        Assert.Equal([Path.Combine(_root, "sub")], GameUtility.GetAllDirsInFolder(_root));
        Assert.Empty(GameUtility.GetAllFilesInFolder(Path.Combine(_root, "none")));

        var b = Path.Combine(_root, "sub", "b.txt");
        Assert.True(GameUtility.SafeCopyFile(b, Path.Combine(_root, "copy", "b.txt")));
        Assert.True(GameUtility.SafeRenameFile(b, Path.Combine(_root, "moved.txt")));
        // The rename above has moved b.txt away, so the same source is now missing and the result
        // is false.
        Assert.False(GameUtility.SafeRenameFile(b, Path.Combine(_root, "again.txt")));
        Assert.Equal("b", GameUtility.SafeReadAllText(Path.Combine(_root, "moved.txt")));
        Assert.True(GameUtility.SafeDeleteFile(Path.Combine(_root, "moved.txt")));
        // Clearing empties the folder but keeps it; only the delete below removes the folder
        // itself.
        Assert.True(GameUtility.SafeClearDir(Path.Combine(_root, "copy")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_root, "copy")));
        Assert.True(GameUtility.SafeDeleteDir(Path.Combine(_root, "copy")));
        Assert.False(Directory.Exists(Path.Combine(_root, "copy")));
    }
}
