/*
 * Checks how FontFaces.Load treats a list of paths: unusable entries are passed over, usable ones
 * are exposed with their bytes unchanged, and a list with nothing usable throws.
 */
using Orvek.Engine.Backend;

namespace Orvek.Window.Tests;

public sealed class FontFacesTests
{
    [Fact]
    public unsafe void Faces_are_the_files_mapped_in_order_skipping_missing_and_empty_ones_and_none_is_an_error()
    {
        string folder = Directory.CreateTempSubdirectory("orvek-faces").FullName;
        try
        {
            string empty = Path.Combine(folder, "empty.ttf");
            File.WriteAllBytes(empty, []);
            string missing = Path.Combine(folder, "missing.ttf");
            // This font must exist on the machine running the test, since its bytes are the
            // reference for the mapped face.
            string latin = FontFaces.DefaultPaths[0];

            var faces = FontFaces.Load([missing, empty, latin]);

            Assert.Equal([latin], faces.Paths);
            var bytes = File.ReadAllBytes(latin);
            Assert.Equal(bytes.Length, faces.Faces[0].Length);
            Assert.True(new ReadOnlySpan<byte>(faces.Faces[0].Data, faces.Faces[0].Length).SequenceEqual(bytes));
            Assert.Throws<FileNotFoundException>(() => FontFaces.Load([missing, empty]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
