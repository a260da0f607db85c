/*
 * Checks how ShaderFile.Parse turns shader text into a shader, and how Shader.Find chooses between
 * a shader registered in code and one handed over through Shader.UseContentShaders. The parsing
 * tests work on strings alone and compare the resulting stage sources line by line. The lookup
 * test changes the shader table that Shader holds statically, so Dispose unloads the content
 * shaders after each test.
 */
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Tests.Rendering;

/// <summary>
/// Sharing one xunit collection keeps these tests from running in parallel with others in it, which
/// matters because the shader table is static.
/// </summary>
[Collection("Engine")]
public sealed class ShaderTests : IDisposable
{
    public void Dispose() => ContentShaders.Unload();

    [Fact]
    public void A_file_without_stage_lines_is_its_fragment_stage_and_the_name_line_drops_out_keeping_line_numbers()
    {
        var shader = ShaderFile.Parse("#pragma shader \"Orb/Fill\"\n#version 330\r\n#pragma optimize(off)\nuniform float _Fill;\nvoid main() {}\n", "fx/orb.shader");

        Assert.Equal(("Orb/Fill", true, (string?)null), (shader.name, shader.FromContent, shader.VertexSource));
        Assert.Equal("\n#version 330\n#pragma optimize(off)\nuniform float _Fill;\nvoid main() {}\n", shader.FragmentSource);
    }

    [Fact]
    public void Stage_lines_split_the_file_and_each_stage_keeps_the_files_line_numbers()
    {
        var shader = ShaderFile.Parse("""
            // a ghost that fades
            #pragma shader "Ghost/Fade"
            #pragma vertex
            #version 330
            void main() {}
            #pragma fragment
            #version 330
            void main() {}
            """, "ghost.shader");

        var lines = (shader.VertexSource!.Split('\n'), shader.FragmentSource.Split('\n'));
        Assert.Equal(8, lines.Item1.Length);
        Assert.Equal(("#version 330", "", "#version 330"), (lines.Item1[3], lines.Item1[6], lines.Item2[6]));
        Assert.Equal(["", "", "", "", "", "", "#version 330", "void main() {}"], lines.Item2);
    }

    [Theory]
    [InlineData("void main() {}", "does not name its shader")]
    [InlineData("#pragma shader Orb\nvoid main() {}", "line 1 gives its shader's name without quotes")]
    [InlineData("#pragma shader \"\"\nvoid main() {}", "line 1 gives an empty, overlong or unprintable shader name")]
    [InlineData("#pragma shader \"a\"\n#pragma shader \"b\"", "line 2 names its shader a second time")]
    [InlineData("#pragma shader \"a\"\n#pragma fragment\nx\n#pragma fragment\ny", "line 4 begins its fragment stage a second time")]
    [InlineData("#pragma shader \"a\"\n#pragma vertex\nvoid main() {}", "has no fragment stage")]
    public void A_bad_file_is_refused_saying_where_and_why(string text, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => ShaderFile.Parse(text, "bad.shader"));
        Assert.StartsWith("shader file \"bad.shader\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_content_shader_takes_the_place_of_the_built_in_one_of_its_name_until_the_content_goes()
    {
        var builtIn = Shader.Register("Test/Swap", "void main() {}");
        Assert.Same(builtIn, Shader.Find("Test/Swap"));

        var fromContent = ShaderFile.Parse("#pragma shader \"Test/Swap\"\nvoid main() { }", "swap.shader");
        var other = ShaderFile.Parse("#pragma shader \"Test/Other\"\nvoid main() { }", "other.shader");
        Shader.UseContentShaders([fromContent, other]);
        Assert.Same(fromContent, Shader.Find("Test/Swap"));

        // Each call replaces the whole content set, so leaving Test/Swap out is enough to uncover
        // the built-in one again.
        Shader.UseContentShaders([other]); // a later content without it
        Assert.Same(builtIn, Shader.Find("Test/Swap"));

        ContentShaders.Unload();
        Assert.Null(Shader.Find("Test/Other"));
        Assert.Null(Shader.Find(null));
    }
}
