/*
 * Guards the texts a player sees in two ways. The first test parses and binds the game's sources
 * with the compiler, then looks through call arguments, tuple elements and assignments for English
 * words that land in a text parameter or a text property. The second loads the text table and
 * looks for blank cells. The source search asks two questions of each candidate: IsWordy decides
 * whether the expression holds a word, and TextParameter or AssignsText decides whether its
 * destination is shown on screen. Both tests gather all their findings before failing, so one run
 * lists the whole work.
 */
using System.Text.RegularExpressions;
using Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Tests.Shared;

namespace Game.Tests.Data;

/// <summary>
/// Every word a player reads comes from the text table: no English literal reaches a text or button builder
/// in the game's code (the development screens aside), and no cell of "Data/string" is empty.
/// </summary>
[Tier(TestTier.Pure)]
public sealed partial class VisibleTextLintTests
{
    // The parameters through which the builders put a text on screen.
    private static readonly HashSet<string> TextParameters =
        ["text", "label", "message", "title", "caption", "body", "fallback", "tip", "line", "value", "content", "header"];

    // onText, titleLabel...: a text parameter of a pair.
    private static readonly string[] TextSuffixes = ["Text", "Label", "Caption", "Title", "Message"];

    // Development code: its screens and panels stay English.
    [GeneratedRegex(@"Dev([A-Z]\w*)?\.cs$|^Dev\w*\.cs$|^(Test\w*|KvTest|XMlTest|PrefsReseter)\.cs$")]
    private static partial Regex DevelopmentFile();

    // The platform stand-ins (adverts) draw their own labels, as the real networks would.
    private static readonly string[] StandInFolders = [Path.Combine("online", "JxAd")];

    // Two Latin letters in a row read as a word; "x", "+", "/" and digits do not.
    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex Word();

    /// <summary>
    /// Lazy keeps the parsing out of the type's initialiser. A failure there would otherwise break
    /// the table test as well, since both live in this class.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<string>> Findings = new(FindLiterals);

    [Fact]
    public void No_English_literal_reaches_a_text_or_button_builder()
    {
        var findings = Findings.Value;
        Assert.True(findings.Count == 0, $"{findings.Count} English literal(s) on screen; give each a text table id:\n" + string.Join("\n", findings));
    }

    [Fact]
    public void Every_cell_of_the_text_table_is_filled()
    {
        // Reads the table through the game's own parser, so a cell counts as empty when the game
        // would see it so.
        var table = new KvCSVParserLanguage();
        table.LoadFromText("Data/string", Resources.LoadText("Data/string")!, 0, false);
        var faults = new List<string>();
        foreach (var id in table.GetKeys())
        {
            // Taken from the enum, so a language added there is checked without a change here.
            foreach (var language in Enum.GetValues<KvLanguage>())
            {
                // The enum member's name is the column's name; the two have to be spelled alike.
                if (string.IsNullOrWhiteSpace(table.GetDataStr(id, language.ToString())))
                {
                    faults.Add($"Data/string row {id} column {language}: empty");
                }
            }
        }

        // The message shows at most 200 cells, but the count in front of them is the full number.
        Assert.True(faults.Count == 0, $"{faults.Count} empty cell(s):\n" + string.Join("\n", faults.Take(200)));
    }

    /// <summary>
    /// Returns one line per finding, with place, destination and expression. All files are compiled
    /// together because a call in one file can only be bound when the types from the others are
    /// known.
    /// </summary>
    private static List<string> FindLiterals()
    {
        var root = RepoRoot();
        var gameDir = Path.Combine(root, "src", "Game");
        // Build output is left out. The separators on both sides make the test match a whole
        // folder name, so a folder such as "objects" stays in.
        var files = Directory.EnumerateFiles(gameDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        // The SDK writes these usings into obj, which was left out above; without them many names
        // would not bind and their calls would be passed over. This tree has no path, and the
        // search below uses that to skip it.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
            "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", options));
        // The running test's own list of framework and dependency assemblies serves as references.
        // Engine.dll is added from the output folder, and Distinct drops it again if the same path
        // is in the list.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "Engine.dll"))
            .Distinct()
            .Select(p => MetadataReference.CreateFromFile(p));
        // Nothing is emitted and the compiler's errors are not looked at; the compilation exists
        // only to answer questions about symbols and constants.
        var compilation = CSharpCompilation.Create("GameLint", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var findings = new List<string>();
        // The files excluded here are still part of the compilation, because other files may use
        // their types.
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0 && !DevelopmentFile().IsMatch(Path.GetFileName(t.FilePath))
            && !StandInFolders.Any(folder => t.FilePath.Contains(folder, StringComparison.Ordinal))))
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                switch (node)
                {
                    // Elements of a tuple are ArgumentSyntax too, so this case covers both calls
                    // and rows of captions. The cheaper question about words comes first, and the
                    // destination is looked up only for those that pass.
                    case ArgumentSyntax argument when IsWordy(model, argument.Expression):
                        if (TextParameter(model, argument) is { } parameter)
                        {
                            findings.Add(Where(root, argument) + $" {parameter}: {argument.Expression}");
                        }

                        break;
                    // Catches widget.text = "Play now". The right side may also be a sum or a
                    // choice with a word in one of its parts.
                    case AssignmentExpressionSyntax assignment when IsWordy(model, assignment.Right) && AssignsText(model, assignment.Left):
                        findings.Add(Where(root, assignment) + $" text = {assignment.Right}");
                        break;
                }
            }
        }

        return findings;
    }

    // A literal, a constant or an interpolation with a word in it, or such a part of a sum, choice or fallback.
    private static bool IsWordy(SemanticModel model, ExpressionSyntax expression) => expression switch
    {
        InterpolatedStringExpressionSyntax interpolated => interpolated.Contents.OfType<InterpolatedStringTextSyntax>().Any(t => Word().IsMatch(t.TextToken.ValueText)),
        BinaryExpressionSyntax binary when binary.IsKind(SyntaxKind.AddExpression) => IsWordy(model, binary.Left) || IsWordy(model, binary.Right),
        ConditionalExpressionSyntax conditional => IsWordy(model, conditional.WhenTrue) || IsWordy(model, conditional.WhenFalse),
        BinaryExpressionSyntax coalesce when coalesce.IsKind(SyntaxKind.CoalesceExpression) => IsWordy(model, coalesce.Right),
        ParenthesizedExpressionSyntax parenthesized => IsWordy(model, parenthesized.Expression),
        _ => model.GetConstantValue(expression) is { HasValue: true, Value: string text } && Word().IsMatch(text),
    };

    /// <summary>
    /// Names the destination when the argument ends up on screen, or gives null when it does not.
    /// The returned text goes straight into the finding.
    /// </summary>
    private static string? TextParameter(SemanticModel model, ArgumentSyntax argument)
    {
        // A row of a table of captions: (type, "Caption").
        if (argument.Parent is TupleExpressionSyntax tuple)
        {
            // The converted type is the one the surrounding code expects, so the element names
            // come from the declared table and not from the literal row. ElementAtOrDefault gives
            // null if the row has no element at that position.
            var element = model.GetTypeInfo(tuple).ConvertedType is INamedTypeSymbol { IsTupleType: true } row
                ? row.TupleElements.ElementAtOrDefault(tuple.Arguments.IndexOf(argument))
                : null;
            return element is { Type.SpecialType: SpecialType.System_String } && IsTextName(element.Name) ? "tuple element " + element.Name : null;
        }

        // The argument's parent is the argument list, and the list's parent is the call or object
        // creation.
        if (argument.Parent?.Parent is not { } call)
        {
            return null;
        }

        // When no overload fits exactly, the first candidate is used, so an incomplete binding
        // does not hide a literal.
        var symbol = model.GetSymbolInfo(call).Symbol ?? model.GetSymbolInfo(call).CandidateSymbols.FirstOrDefault();
        // Constructors are methods here and go on; an indexer is a property and leaves.
        if (symbol is not IMethodSymbol method)
        {
            return null;
        }

        IParameterSymbol? parameter;
        // A named argument may stand anywhere in the list, so it is matched by name instead of by
        // position.
        if (argument.NameColon is { } named)
        {
            parameter = method.Parameters.FirstOrDefault(p => p.Name == named.Name.Identifier.ValueText);
        }
        else
        {
            var index = ((ArgumentListSyntax)argument.Parent).Arguments.IndexOf(argument);
            // Arguments past the last parameter belong to the params parameter, if there is one.
            parameter = index < method.Parameters.Length ? method.Parameters[index] : method.Parameters.LastOrDefault(p => p.IsParams);
        }

        // Only string parameters count. The excluded names carry identifiers and addresses, which
        // may hold words without being shown.
        if (parameter is null || parameter.Type.SpecialType != SpecialType.System_String || parameter.Name is "key" or "name" or "path" or "url"
            || IsLogOrFault(method) || method.ContainingType.Name == "AppIdentity")
        {
            return null;
        }

        // Reads like Builder.AddButton(label), so the finding tells which parameter made it count.
        var name = method.ContainingType.Name + "." + method.Name + "(" + parameter.Name + ")";
        if (IsTextName(parameter.Name))
        {
            return name;
        }

        // Text and table label calls: SetText(widget, "..."), SetString("...").
        return method.Name is "SetText" or "SetString" or "ShowText" or "Toast" ? name : null;
    }

    /// <summary>
    /// The lowered form lets a tuple element "Caption" match "caption". Suffixes are compared with
    /// their capital letter, so "onText" is a text name but "context" is not.
    /// </summary>
    private static bool IsTextName(string name) =>
        TextParameters.Contains(name) || TextParameters.Contains(name.ToLowerInvariant()) || TextSuffixes.Any(suffix => name.EndsWith(suffix, StringComparison.Ordinal));

    // Logs, exceptions and the server client's request names are for developers, not players.
    private static bool IsLogOrFault(IMethodSymbol method)
    {
        // StartsWith on the namespace takes in System and all below it, so string.Format or a
        // framework constructor is not reported for itself. A text passed through one is judged
        // only by its own argument.
        if (method.Name.StartsWith("Log", StringComparison.Ordinal) || method.Name is "Report" or "Redact"
            || method.ContainingNamespace?.ToDisplayString().StartsWith("System", StringComparison.Ordinal) == true
            || method.ContainingType.Name is "Debug" or "KvServer")
        {
            return true;
        }

        // Walks up the base classes, so the constructor of the game's own exception type counts as
        // well as Exception itself.
        for (var type = method.ContainingType; type is not null; type = type.BaseType)
        {
            if (type.Name == "Exception")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Both the property's name and its namespace must match, so a "text" property on a data class
    /// of the game is not taken for a widget.
    /// </summary>
    private static bool AssignsText(SemanticModel model, ExpressionSyntax left) =>
        model.GetSymbolInfo(left).Symbol is IPropertySymbol { Name: "text" or "Text" } property
        && property.ContainingType.ContainingNamespace?.ToDisplayString() is "Engine.UI";

    private static string Where(string root, SyntaxNode node)
    {
        // The compiler counts lines from 0 and editors from 1, hence the added one.
        var span = node.GetLocation().GetLineSpan();
        return $"{Path.GetRelativePath(root, span.Path)}:{span.StartLinePosition.Line + 1}";
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the folder that holds the solution file, so the
        // search does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            {
                return dir.FullName;
            }
        }

        // Throwing keeps a missing root from looking like a source tree without findings.
        throw new DirectoryNotFoundException("no Game.slnx above " + AppContext.BaseDirectory);
    }
}
