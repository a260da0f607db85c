/*
 * Runs BindingGenerator in memory over a tiny source text and checks how it reacts to the contents
 * of an ExposedTypes.txt list. Each test hands a list to Run, which compiles the source, passes
 * the list in as an additional file and returns the diagnostics, the updated compilation and the
 * generated file names. The tests then check both the reported ids and that the compilation,
 * generated code included, has no errors.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;
using Orvek.Scripting.Generator;

namespace Orvek.Scripting.Tests;

/// <summary>The generator driven on a small compilation: what a mistake in the list file gives.</summary>
public class GeneratorTests
{
    private const string Source = """
        namespace N
        {
            public class A
            {
                public int F(int x = 1) => x;
                public class Inner { }
            }
        }
        """;

    [Fact]
    public void Unknown_and_repeated_names_are_build_errors_and_the_rest_still_binds()
    {
        // N.Missing gives ORVEK001 and the second N.A gives ORVEK002; the comment and the blank
        // line give nothing.
        var (diagnostics, output, generated) = Run("N.A\n# a comment\n\nN.Missing\nN.A.Inner\nN.A\n");
        Assert.Equal(["ORVEK001", "ORVEK002"], diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.Id).Order());
        Assert.Contains("N.Missing", diagnostics.Single(d => d.Id == "ORVEK001").GetMessage());
        Assert.Contains("N_A_Wrap.g.cs", generated);
        Assert.Contains("N_A_Inner_Wrap.g.cs", generated);
        Assert.Contains("BindingRegistry.g.cs", generated);
        // The output compilation holds the generated trees, so this proves that the wrappers
        // compile despite the bad entries.
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    [Fact]
    public void A_member_list_names_only_members_the_type_has_and_an_alias_follows_its_type()
    {
        // Order matters: N.Early comes before N.A is listed and is reported, while N.Late comes
        // after it and is accepted.
        var (diagnostics, output, _) = Run("alias N.Early = N.A\nN.A: F, Nope\nalias N.Late = N.A\n");
        Assert.Equal(["ORVEK004", "ORVEK005"], diagnostics.Where(d => d.Severity >= DiagnosticSeverity.Warning).Select(d => d.Id).Order());
        Assert.Contains("Nope", diagnostics.Single(d => d.Id == "ORVEK004").GetMessage());
        Assert.Contains("N.Early", diagnostics.Single(d => d.Id == "ORVEK005").GetMessage());
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    [Fact]
    public void Without_a_list_file_nothing_is_generated()
    {
        var (_, _, generated) = Run(null);
        Assert.Empty(generated);
    }

    private static (ImmutableArray<Diagnostic>, Compilation, string[]) Run(string? list)
    {
        // The runtime's own list of assembly paths serves as references; Distinct drops script
        // assemblies that are already in it.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat([typeof(ScriptByteBuffer).Assembly.Location, typeof(Microsoft.ClearScript.V8.V8ScriptEngine).Assembly.Location,
                     typeof(Microsoft.ClearScript.ScriptObject).Assembly.Location])
            .Distinct()
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("probe", [CSharpSyntaxTree.ParseText(Source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var texts = list == null ? [] : new AdditionalText[] { new ListText("/probe/ExposedTypes.txt", list) };
        GeneratorDriver driver = CSharpGeneratorDriver.Create([new BindingGenerator().AsSourceGenerator()], texts);
        // Drivers are immutable, so the returned one must be kept: only it holds the run result
        // read below.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var generated = driver.GetRunResult().GeneratedTrees.Select(t => Path.GetFileName(t.FilePath)).ToArray();
        return (diagnostics, output, generated);
    }

    private sealed class ListText(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }
}
