/*
 * Compiles small snippets in memory and runs SceneReferenceAnalyzer over them, to pin down which
 * null tests on a scene object raise which diagnostic id. A case's body goes through Analyze,
 * which wraps it in a component class, insists that it compiles and returns the analyzer's
 * diagnostics alone. The theory then compares their ids with the expected one; a null expectation
 * means the body must raise nothing.
 */
using System.Collections.Immutable;
using CatapultKeep.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace CatapultKeep.Platform.Tests.Analyzers;

public class SceneReferenceAnalyzerTests
{
    // Each body runs inside a component with a scene-object field `other` and a plain string `text`.
    public static TheoryData<string, string?> Cases => new()
    {
        { "var n = other?.Name;", "CK0001" },
        { "var t = other?.GetComponent<Rigidbody>()?.IsKinematic;", "CK0001" },
        { "if (other is null) { return; }", "CK0002" },
        { "if (other is not null) { other.SetActive(true); }", "CK0002" },
        { "var o = other ?? SceneObject;", "CK0003" },
        { "other ??= SceneObject;", "CK0003" },
        { "if (Exists(other)) { other.SetActive(true); }", null },
        { "if (other != null) { var n = other.Name; }", null },
        { "if (other) { var n = other.Name; }", null },
        { "var n = text?.Length; if (text is null) { return; } var s = text ?? string.Empty;", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Flags_only_the_tests_that_skip_liveness(string body, string? expected)
    {
        var diagnostics = await Analyze(body);

        if (expected is null)
        {
            Assert.Empty(diagnostics);
        }
        else
        {
            // Assert.All passes on an empty collection, so this check comes first. The number of
            // diagnostics is left open, but one with another id fails the case.
            Assert.NotEmpty(diagnostics);
            Assert.All(diagnostics, d => Assert.Equal(expected, d.Id));
        }
    }

    private static async Task<ImmutableArray<Diagnostic>> Analyze(string body)
    {
        string source = $$"""
            using CatapultKeep.Platform;
            public sealed class Probe : Component
            {
                public SceneObject? other;
                public string? text;
                protected override void Update()
                {
                    {{body}}
                }
            }
            """;
        // The runtime hands over its assembly paths as one string joined by the path separator.
        // The platform's own assembly is added through a type it contains.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(SceneEntity).Assembly.Location));
        var compilation = CSharpCompilation.Create(
            "Probe",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // A snippet that fails to compile could leave the analyzer silent and let a null case pass
        // for the wrong reason.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return await compilation.WithAnalyzers([new SceneReferenceAnalyzer()]).GetAnalyzerDiagnosticsAsync();
    }
}
