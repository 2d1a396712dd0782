/*
 * Reports an error wherever a C# null operator or null pattern is applied to an expression whose
 * static type is the scene entity class or derives from it. Initialize looks that class up once
 * per compilation and registers a callback for each operation kind. A callback picks out the
 * tested operand, asks IsScene about its type and reports one diagnostic if it matches. The
 * callbacks share only the resolved symbol, passed in as an argument, so they can run in parallel.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace CatapultKeep.Analyzers;

/// <summary>
/// Scene references (objects and components) must be tested for liveness through
/// <c>SceneEntity.Exists</c>, <c>==</c>, <c>!=</c> or the bool conversion: a destroyed entity is
/// still a non-null reference, so <c>?.</c>, <c>??</c>, <c>??=</c> and <c>is null</c> see it as
/// present and go on using it.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SceneReferenceAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// Found by its full name as text, so renaming or moving the class without changing this string
    /// makes the lookup fail, and the rules then report nothing.
    /// </summary>
    private const string SceneEntityName = "CatapultKeep.Platform.SceneEntity";

    public static readonly DiagnosticDescriptor ConditionalAccess = new(
        "CK0001",
        "Scene reference read through a conditional access",
        "'?.' on the scene reference '{0}' skips the liveness test; test it with Exists first",
        "Usage",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>
    /// Placeholder {0} is the tested expression and {1} the form, although {1} comes first in the
    /// sentence; CheckPattern must pass them in that order.
    /// </summary>
    public static readonly DiagnosticDescriptor NullPattern = new(
        "CK0002",
        "Scene reference tested with is null",
        "'{1}' on the scene reference '{0}' sees a destroyed entity as present; use Exists",
        "Usage",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NullCoalescing = new(
        "CK0003",
        "Scene reference defaulted with ??",
        "'{1}' on the scene reference '{0}' keeps a destroyed entity; test it with Exists",
        "Usage",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>
    /// Roslyn accepts reports only for descriptors listed here, so a new rule must be added to this
    /// array too.
    /// </summary>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } =
        ImmutableArray.Create(ConditionalAccess, NullPattern, NullCoalescing);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        // Callbacks may now run on several threads at once, so they must not write to shared
        // fields.
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var sceneEntity = start.Compilation.GetTypeByMetadataName(SceneEntityName);
            // A compilation that does not know the class cannot hold scene references, so no
            // callback is registered.
            if (sceneEntity is null)
            {
                return;
            }

            start.RegisterOperationAction(c => CheckConditionalAccess(c, sceneEntity), OperationKind.ConditionalAccess);
            start.RegisterOperationAction(c => CheckPattern(c, sceneEntity), OperationKind.IsPattern);
            start.RegisterOperationAction(c => CheckCoalesce(c, sceneEntity, "??"), OperationKind.Coalesce);
            start.RegisterOperationAction(c => CheckCoalesce(c, sceneEntity, "??="), OperationKind.CoalesceAssignment);
        });
    }

    private static void CheckConditionalAccess(OperationAnalysisContext context, INamedTypeSymbol sceneEntity)
    {
        // Operation is the part before '?.'. A chain such as a?.B?.C holds two conditional
        // accesses, and each is checked on its own receiver.
        var access = (IConditionalAccessOperation)context.Operation;
        if (IsScene(access.Operation.Type, sceneEntity))
        {
            context.ReportDiagnostic(Diagnostic.Create(ConditionalAccess, access.Operation.Syntax.GetLocation(), access.Operation.Syntax.ToString()));
        }
    }

    private static void CheckPattern(OperationAnalysisContext context, INamedTypeSymbol sceneEntity)
    {
        var test = (IIsPatternOperation)context.Operation;
        if (IsNullPattern(test.Pattern, out string form) && IsScene(test.Value.Type, sceneEntity))
        {
            context.ReportDiagnostic(Diagnostic.Create(NullPattern, test.Syntax.GetLocation(), test.Value.Syntax.ToString(), form));
        }
    }

    private static void CheckCoalesce(OperationAnalysisContext context, INamedTypeSymbol sceneEntity, string form)
    {
        // Only the left operand is tested for null by these operators, so a scene reference used
        // as the fallback on the right is not reported.
        var value = context.Operation switch
        {
            ICoalesceOperation coalesce => coalesce.Value,
            ICoalesceAssignmentOperation assignment => assignment.Target,
            _ => null,
        };
        if (value is not null && IsScene(value.Type, sceneEntity))
        {
            context.ReportDiagnostic(Diagnostic.Create(NullCoalescing, context.Operation.Syntax.GetLocation(), value.Syntax.ToString(), form));
        }
    }

    private static bool IsNullPattern(IPatternOperation pattern, out string form)
    {
        switch (pattern)
        {
            // HasValue is needed because an expression that is no constant also has a null Value;
            // together they match only a literal or constant null.
            case IConstantPatternOperation constant when constant.Value.ConstantValue is { HasValue: true, Value: null }:
                form = "is null";
                return true;
            case INegatedPatternOperation { Pattern: IConstantPatternOperation inner } when inner.Value.ConstantValue is { HasValue: true, Value: null }:
                form = "is not null";
                return true;
            default:
                form = string.Empty;
                return false;
        }
    }

    private static bool IsScene(ITypeSymbol? type, INamedTypeSymbol sceneEntity)
    {
        // Climbs the base classes, so with Door : Component : SceneEntity the third step matches.
        // An expression without a type skips the loop and gives false. The default comparer
        // ignores nullable annotations, so Door? counts like Door.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, sceneEntity))
            {
                return true;
            }
        }

        return false;
    }
}
