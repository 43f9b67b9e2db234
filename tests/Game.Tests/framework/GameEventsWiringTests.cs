/*
 * Proves at test time what the event bus would only find out at run time: that a broadcast's name
 * and arguments fit the handlers bound to that name. Wiring.Read compiles the game's sources in
 * memory, and Walk records each bus call as a Send, following relay methods to their callers and
 * kept argument arrays to the places that fill them. The tests then ask HandlersOf and Takes about
 * each recorded send. What cannot be followed becomes an entry in Faults, so it fails the test
 * instead of being passed over. Lookups of handlers, calls and assignments are made on demand and
 * cached in the Wiring, which both tests share.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Operations;
using Tests.Shared;

namespace Game.Tests.Framework;

/// <summary>
/// Reads the game's sources with the compiler and checks every broadcast on the event bus: its name is a
/// constant, some component has a handler of that name, and every such handler takes what is sent.
/// The bus binds handlers by name at run time, so without this a renamed handler or a changed argument
/// fails silently (a logged refusal at best).
/// </summary>
[Tier(TestTier.Pure)]
public sealed class GameEventsWiringTests
{
    /// <summary>Events the game raises although no component listens, each with its reason.</summary>
    internal static readonly IReadOnlyDictionary<string, string> RaisedForNobody = new Dictionary<string, string>
    {
        [GameEvents.EVENT_UPGRADE_BULLET_CLOSE] = "the bullet purchase and synthesis popups announce their close; nothing follows them",
        [GameEvents.EVENT_UPGRADE_MG_CLOSE] = "the grade popup announces its close; nothing follows it",
        [GameEvents.EVENT_UPGRADE_CANNON_CLOSE] = "the ship and cannon popups announce their close; nothing follows them",
        [GameEvents.EVENT_NET_RECEIVE_SET_SOCIAL_BORROW] = "the borrow answer is announced; the borrowed knight is taken from the inventory, not from it",
    };

    /// <summary>
    /// Compiling the sources is the slow part, so it is done once, when the first test asks for it.
    /// </summary>
    private static readonly Lazy<Wiring> Game = new(Wiring.Read);

    [Fact]
    public void Every_broadcast_names_a_constant_and_reaches_a_handler_that_takes_its_arguments()
    {
        var wiring = Game.Value;
        // With no sends found, the checks below would pass without testing anything; the lower
        // bound catches a search that has gone blind.
        Assert.True(wiring.Sends.Count > 100, $"only {wiring.Sends.Count} broadcasts found: the source walk is broken");

        // Starts from what the reader could not follow, so those calls fail together with the
        // mismatches found below.
        var faults = new List<string>(wiring.Faults);
        foreach (var send in wiring.Sends)
        {
            var handlers = wiring.HandlersOf(send.Name);
            if (handlers.Count == 0)
            {
                if (!RaisedForNobody.ContainsKey(send.Name))
                {
                    faults.Add($"{send.Where}: {send.Name} reaches no handler");
                }

                // A send without handlers has nothing to compare its arguments with, whether or
                // not it is on the list.
                continue;
            }

            foreach (var (type, group) in handlers)
            {
                // Within one class a single fitting overload is enough, but each class with a
                // handler must have one.
                if (!group.Exists(method => wiring.Takes(method, send.Args)))
                {
                    faults.Add($"{send.Where}: {send.Name}({string.Join(", ", send.Args.Select(a => a.Shown))}) does not fit "
                        + string.Join(" or ", group.Select(m => m.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat)))
                        + $" on {type.Name}");
                }
            }
        }

        // One call can give the same message more than once, for instance through a choice of
        // names, so repeats are dropped.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct()));
    }

    /// <summary>
    /// Keeps the exception list honest: an entry must go when its event is no longer raised or when
    /// it gains a handler.
    /// </summary>
    [Fact]
    public void The_events_raised_for_nobody_are_still_raised_and_still_unheard()
    {
        var wiring = Game.Value;
        foreach (var name in RaisedForNobody.Keys)
        {
            Assert.True(wiring.Sends.Exists(s => s.Name == name), $"{name} is listed as raised for nobody but is no longer raised");
            Assert.True(wiring.HandlersOf(name).Count == 0, $"{name} is listed as raised for nobody but now has a handler: take it off the list");
        }
    }

    /// <summary>One argument as the sender passes it: its static type, or none for a null literal.</summary>
    internal sealed record SentArg(ITypeSymbol? Type, string Shown)
    {
        /// <summary>The types a kept array's slot is filled with at different times, when there are several.</summary>
        public List<SentArg>? Alternatives { get; init; }
    }

    /// <summary>The arguments of the call being followed, so a helper's parameter means what this caller passed.</summary>
    internal sealed record Env(IInvocationOperation Call, Env? Outer)
    {
        /// <summary>
        /// Gives the value this call passes for the parameter, or null when the symbol is not one
        /// of its parameters. The outer environment comes along because the argument is written in
        /// the caller's code, where names have the caller's meaning. Original definitions are
        /// compared, so a constructed generic method still matches its declaration.
        /// </summary>
        public (IOperation Value, Env? Outer)? Bound(ISymbol? symbol) =>
            symbol is IParameterSymbol parameter
            && Call.Arguments.FirstOrDefault(a => SymbolEqualityComparer.Default.Equals(a.Parameter?.OriginalDefinition, parameter.OriginalDefinition)) is { } argument
                ? (argument.Value, Outer)
                : null;
    }

    /// <summary>A params array followed through the code: for each slot, what may be in it.</summary>
    internal sealed class Shape
    {
        /// <summary>
        /// One inner list per array position, holding what may stand there. An empty inner list
        /// means that no value has been found for that position.
        /// </summary>
        public List<List<SentArg>> Slots { get; } = [];

        /// <summary>
        /// The shape of an array made with only a length: the positions are known, their contents
        /// are not yet.
        /// </summary>
        public static Shape Empty(int length)
        {
            var shape = new Shape();
            for (var i = 0; i < length; i++)
            {
                shape.Slots.Add([]);
            }

            return shape;
        }

        public static Shape Of(IEnumerable<List<SentArg>> slots)
        {
            var shape = new Shape();
            shape.Slots.AddRange(slots);
            return shape;
        }

        /// <summary>
        /// Joins what two paths may give. Null means a path that could not be followed, and the
        /// other one is then used alone. For lengths 2 and 3 the result has 3 slots, and the first
        /// two hold the values of both.
        /// </summary>
        public static Shape? Merge(Shape? a, Shape? b)
        {
            if (a is null || b is null)
            {
                return a ?? b;
            }

            var merged = Empty(Math.Max(a.Slots.Count, b.Slots.Count));
            foreach (var shape in new[] { a, b })
            {
                for (var i = 0; i < shape.Slots.Count; i++)
                {
                    merged.Slots[i].AddRange(shape.Slots[i]);
                }
            }

            return merged;
        }

        /// <summary>
        /// Adds to what is there, since an earlier value may also be sent at some time. A null
        /// index stands for a position not known to the compiler, so the values go into each slot;
        /// an index outside the array matches none.
        /// </summary>
        public void Fill(int? index, List<SentArg> values)
        {
            for (var i = 0; i < Slots.Count; i++)
            {
                if (index is null || index == i)
                {
                    Slots[i].AddRange(values);
                }
            }
        }
    }

    /// <summary>One broadcast: the event's name, where it is raised and the arguments it sends.</summary>
    internal sealed record Send(string Name, string Where, IReadOnlyList<SentArg> Args);

    /// <summary>The broadcasts and handlers of the game's sources, bound by the compiler.</summary>
    internal sealed class Wiring
    {
        /// <summary>
        /// The source folders that are searched, relative to the repository's root. A project
        /// missing here has neither its broadcasts nor its handlers seen.
        /// </summary>
        private static readonly string[] Projects = ["src/Game.Shared", "src/Game", "src/Game.Dev", "src/Game.Desktop"];

        private readonly CSharpCompilation _compilation;
        private readonly INamedTypeSymbol _component;
        /// <summary>
        /// Answers already worked out by HandlersOf, by event name. An event without handlers is
        /// kept too, as an empty list.
        /// </summary>
        private readonly Dictionary<string, List<(INamedTypeSymbol, List<IMethodSymbol>)>> _handlers = [];
        /// <summary>
        /// The values assigned to a symbol, in any place. This map and the two after it need the
        /// compiler's symbol comparer.
        /// </summary>
        private readonly Dictionary<ISymbol, List<IOperation>> _sources = new(SymbolEqualityComparer.Default);
        /// <summary>
        /// Values written into an array's elements, by the symbol that holds the array. The index
        /// is null when it is not a constant.
        /// </summary>
        private readonly Dictionary<ISymbol, List<(int?, IOperation)>> _elementWrites = new(SymbolEqualityComparer.Default);
        private readonly Dictionary<IMethodSymbol, List<IInvocationOperation>> _calls = new(SymbolEqualityComparer.Default);
        /// <summary>
        /// Names whose assignments have been bound already; binding one twice would enter its
        /// values twice.
        /// </summary>
        private readonly HashSet<string> _indexedNames = [];
        /// <summary>
        /// Assignments and initialisers by the name they write, from syntax alone. Null until Index
        /// first runs.
        /// </summary>
        private Dictionary<string, List<SyntaxNode>>? _byName;

        private Wiring(CSharpCompilation compilation)
        {
            _compilation = compilation;
            // Without this type no class would count as a component and each event would seem
            // unheard, so the reader stops here instead.
            _component = compilation.GetTypeByMetadataName("Engine.Component") ?? throw new InvalidOperationException("Engine.Component not found");
        }

        public List<Send> Sends { get; } = [];

        public List<string> Faults { get; } = [];

        public static Wiring Read()
        {
            var root = RepositoryRoot();
            var options = new CSharpParseOptions(LanguageVersion.Preview);
            var trees = new List<SyntaxTree>
            {
                // The implicit usings of the SDK, as the projects have them.
                CSharpSyntaxTree.ParseText(
                    "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq;"
                    + " global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;",
                    options),
            };
            foreach (var project in Projects)
            {
                foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
                {
                    // Relative paths with forward slashes make the folder test and the places in
                    // the messages the same on each system.
                    var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                    if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), options, relative));
                }
            }

            // The compilation is never emitted, and its errors are not read; it serves to bind
            // names, types and constants.
            var compilation = CSharpCompilation.Create(
                "GameSources",
                trees,
                References(),
                new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
            var wiring = new Wiring(compilation);
            wiring.Walk();
            return wiring;
        }

        /// <summary>The handlers of the event: each component class that declares a method of that name, with the overloads the bus can reach from it.</summary>
        public List<(INamedTypeSymbol Type, List<IMethodSymbol> Group)> HandlersOf(string name)
        {
            // The same event is often sent from several places, and a search goes through all
            // types, so the result is kept.
            if (_handlers.TryGetValue(name, out var found))
            {
                return found;
            }

            found = [];
            foreach (var type in AllTypes(_compilation.Assembly.GlobalNamespace))
            {
                // Only a class that declares the method itself gets an entry. A subclass that
                // merely inherits it adds nothing new to check.
                if (!IsComponent(type) || !type.GetMembers(name).OfType<IMethodSymbol>().Any())
                {
                    continue;
                }

                // The bus looks on the class and its ancestors (their private methods only on the direct base).
                var group = new List<IMethodSymbol>();
                // Depth 0 is the class itself and 1 its direct base. Private methods count at
                // those two levels; from depth 2 on they are left out.
                var depth = 0;
                for (var current = type; current is not null; current = current.BaseType, depth++)
                {
                    group.AddRange(current.GetMembers(name).OfType<IMethodSymbol>()
                        .Where(m => depth <= 1 || m.DeclaredAccessibility != Accessibility.Private));
                }

                found.Add((type, group));
            }

            _handlers[name] = found;
            return found;
        }

        /// <summary>The bus's rule for a call: as many parameters as arguments, each argument's type fitting its parameter.</summary>
        public bool Takes(IMethodSymbol method, IReadOnlyList<SentArg> args)
        {
            // Counts must be equal: optional parameters do not make up for missing arguments.
            if (method.Parameters.Length != args.Count)
            {
                return false;
            }

            for (var i = 0; i < args.Count; i++)
            {
                var parameter = method.Parameters[i].Type;
                // A slot with alternatives fits only if each of them does, because any one may be
                // sent at run time.
                if (args[i].Alternatives is { } alternatives ? !alternatives.TrueForAll(a => Fits(parameter, a.Type)) : !Fits(parameter, args[i].Type))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Decides for one argument. It calls itself with an enum replaced by its number type, and
        /// ends because that type is no longer an enum.
        /// </summary>
        private bool Fits(ITypeSymbol parameter, ITypeSymbol? sent)
        {
            if (sent is null)
            {
                // A null reaches a reference or nullable parameter; a plain value would get a silent zero.
                return !parameter.IsValueType || parameter.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T;
            }

            // int to long, int to object and a class to its base all pass. long to int needs a
            // cast and fails, and so does a conversion defined by the user, which is none of the
            // listed kinds.
            var conversion = _compilation.ClassifyConversion(sent, parameter);
            if (conversion.IsIdentity || (conversion.IsImplicit && (conversion.IsReference || conversion.IsBoxing || conversion.IsNullable || conversion.IsNumeric)))
            {
                return true;
            }

            // The bus, as reflection does, takes an enum and a number as their underlying numbers.
            if (sent is INamedTypeSymbol { EnumUnderlyingType: { } underlying })
            {
                // An int-based enum sent to an int parameter becomes int to int. Sent to another
                // int-based enum, it gets there after both sides are unwrapped.
                return Fits(parameter, underlying);
            }

            return parameter is INamedTypeSymbol { EnumUnderlyingType: { } parameterNumber } && Fits(parameterNumber, sent);
        }

        /// <summary>
        /// Finds the bus calls and hands each to Read. This runs while Read() builds the object, so
        /// Sends and Faults are complete before a test sees them.
        /// </summary>
        private void Walk()
        {
            var bus = _compilation.GetTypeByMetadataName("Game.JxEventListener") ?? throw new InvalidOperationException("JxEventListener not found");
            foreach (var tree in _compilation.SyntaxTrees)
            {
                var model = _compilation.GetSemanticModel(tree);
                foreach (var node in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
                {
                    // The name is compared in the syntax first, since binding costs far more. The
                    // containing type then removes methods that only share the name.
                    if (NameOf(node) is not ("Broadcast" or "BroadcastToTarget")
                        || model.GetOperation(node) is not IInvocationOperation call
                        || !SymbolEqualityComparer.Default.Equals(call.TargetMethod.ContainingType, bus))
                    {
                        continue;
                    }

                    Read(call, Where(node));
                }
            }
        }

        // One call of the bus: a constant name is a send; a name handed in by the caller makes the
        // method a relay, whose own callers are the sends.
        private void Read(IInvocationOperation call, string where)
        {
            // Arguments are found by the parameter they belong to, because named arguments may be
            // written in another order.
            var name = call.Arguments.First(a => a.Parameter?.Ordinal == 0).Value;
            // Arguments written out for a params parameter are wrapped by the compiler in an array
            // creation, so they and a passed array look alike here. Null means an overload without
            // params.
            var args = call.Arguments.FirstOrDefault(a => a.Parameter?.IsParams == true)?.Value;
            if (ConstantsOf(name) is { } constants)
            {
                if (SentAt(call, args, where) is { } sent)
                {
                    // A choice between two names makes two sends with the same arguments, and each
                    // is checked against its own handlers.
                    Sends.AddRange(constants.Select(constant => new Send(constant, where, sent)));
                }

                return;
            }

            // The name must come straight from a method's parameter; a name kept in a field or
            // local ends as a fault.
            if (Unwrap(name) is not IParameterReferenceOperation { Parameter.ContainingSymbol: IMethodSymbol relay } nameParameter)
            {
                Faults.Add($"{where}: the event's name is not a constant of GameEvents (or a handler's nameof)");
                return;
            }

            // Set when the relay passes on its own params array, so the arguments must be read at
            // its callers. Otherwise the relay makes them itself and they are read at the bus
            // call.
            var relayedArgs = args is not null && Unwrap(args) is IParameterReferenceOperation { Parameter.IsParams: true } passed ? passed.Parameter : null;
            var callers = 0;
            foreach (var outer in CallsOf(relay))
            {
                {
                    callers++;
                    var at = Where(outer.Syntax);
                    var relayedName = outer.Arguments.First(a => a.Parameter?.Ordinal == nameParameter.Parameter.Ordinal).Value;
                    // Only one level of relay is followed: a caller that hands on its own
                    // parameter is reported here.
                    if (relayedName.ConstantValue is not { HasValue: true, Value: string relayedConstant })
                    {
                        Faults.Add($"{at}: the event's name handed to {relay.Name} is not a constant");
                        continue;
                    }

                    // The place reported is the caller's when the arguments come from there, and
                    // the bus call's when the relay writes them.
                    var sent = relayedArgs is null
                        ? SentAt(call, args, where)
                        : ArgsOf(outer.Arguments.First(a => a.Parameter?.Ordinal == relayedArgs.Ordinal).Value, at);
                    if (sent is not null)
                    {
                        Sends.Add(new Send(relayedConstant, $"{at} (through {relay.Name})", sent));
                    }
                }
            }

            // A relay without callers would leave its broadcast unchecked and unnoticed, so it is
            // reported.
            if (callers == 0)
            {
                Faults.Add($"{where}: {relay.Name} passes on an event's name but nothing calls it");
            }
        }

        // What a call of the bus sends: its params array, or the arguments of an overload that takes them as they are.
        private List<SentArg>? SentAt(IInvocationOperation call, IOperation? array, string where)
        {
            if (array is not null)
            {
                return ArgsOf(array, where);
            }

            // BroadcastToTarget takes the name and the target before the event's arguments,
            // Broadcast only the name.
            var first = call.TargetMethod.Name == "BroadcastToTarget" ? 2 : 1;
            // Sorted by parameter, so named arguments come out in the order the handler gets them.
            return call.Arguments.Where(a => a.Parameter?.Ordinal >= first).OrderBy(a => a.Parameter!.Ordinal)
                .Select(a => ValuesOf(a.Value, 0, null))
                .Select(slot => slot.Count == 1 ? slot[0] : new SentArg(null, string.Join(" | ", slot.Select(a => a.Shown))) { Alternatives = slot })
                .ToList();
        }

        // The arguments of a params array: written at the call, or a kept array followed to where it is made and filled.
        private List<SentArg>? ArgsOf(IOperation array, string where)
        {
            var shape = Resolve(array, 0, null);
            // An empty slot belongs to an array made by length whose write was not found, as when
            // new object[2] has only index 0 filled. An array of length 0 has no slots and passes
            // as a send without arguments.
            if (shape is null || shape.Slots.Exists(slot => slot.Count == 0))
            {
                Faults.Add($"{where}: the arguments ({array.Syntax}) cannot be followed to where they are filled");
                return null;
            }

            // A slot filled with several types sends each of them at some time: every one must fit.
            return shape.Slots.Select(slot => slot.Count == 1 ? slot[0] : new SentArg(null, string.Join(" | ", slot.Select(a => a.Shown))) { Alternatives = slot }).ToList();
        }

        /// <summary>
        /// Follows an expression to the array or arrays it may stand for and returns their joined
        /// shape, or null if no path leads to one. The environment holds the call through which the
        /// search came, so that a parameter can be replaced by its argument.
        /// </summary>
        private Shape? Resolve(IOperation operation, int depth, Env? env)
        {
            // Values can lead back to themselves, as in a recursive method or two fields assigned
            // to each other. The limit ends such a search.
            if (depth > 8)
            {
                return null;
            }

            operation = Unwrap(operation);
            switch (operation)
            {
                case IArrayCreationOperation { Initializer: { } initializer }:
                    return Shape.Of(initializer.ElementValues.Select(v => ValuesOf(v, depth, env)));
                // new object[3] gives three empty slots, to be filled from the element writes
                // found for the variable that holds it.
                case IArrayCreationOperation { DimensionSizes: [{ ConstantValue: { HasValue: true, Value: int length } }] }:
                    return Shape.Empty(length);
                case ICollectionExpressionOperation collection:
                    return Shape.Of(collection.Elements.Select(v => ValuesOf(v, depth, env)));
                case IConditionalOperation conditional:
                    return Shape.Merge(Resolve(conditional.WhenTrue!, depth + 1, env), Resolve(conditional.WhenFalse!, depth + 1, env));
                case IInvocationOperation invocation:
                    var inner = new Env(invocation, env);
                    // Each return of the method may supply the array. They are searched with this
                    // call as the environment, so a parameter in a return means what was passed
                    // here.
                    return ReturnsOf(invocation.TargetMethod).Select(r => Resolve(r, depth + 1, inner)).Aggregate((Shape?)null, Shape.Merge);
                case IArrayElementReferenceOperation element:
                    // The array is itself an element of another array, so the arrays stored in
                    // that one are looked for.
                    return ElementsOf(element.ArrayReference, depth + 1, env);
            }

            if (SymbolOf(operation) is not { } symbol)
            {
                return null;
            }

            // A bound parameter has one value, that of the call being followed. For other symbols
            // all known sources count, and they are searched without an environment because they
            // stand in code this call does not reach.
            var shape = env?.Bound(symbol) is { } bound
                ? Resolve(bound.Value, depth + 1, bound.Outer)
                : SourcesOf(symbol).Select(v => Resolve(v, depth + 1, null)).Aggregate((Shape?)null, Shape.Merge);
            // Writes are taken from anywhere in the sources, without regard to order or branch, so
            // a slot lists all that it may ever hold.
            foreach (var (index, value) in ElementWritesOf(symbol))
            {
                // Without a shape there are no slots to fill, and the result stays null.
                shape?.Fill(index, ValuesOf(value, depth, env));
            }

            return shape;
        }

        // The arrays kept inside an array of arrays.
        private Shape? ElementsOf(IOperation operation, int depth, Env? env)
        {
            operation = Unwrap(operation);
            if (depth > 8)
            {
                return null;
            }

            // Mirrors Resolve one level up: the search is for the outer array, and the result
            // describes the inner ones joined together.
            if (operation is IInvocationOperation invocation)
            {
                var inner = new Env(invocation, env);
                return ReturnsOf(invocation.TargetMethod).Select(r => ElementsOf(r, depth + 1, inner)).Aggregate((Shape?)null, Shape.Merge);
            }

            if (operation is IArrayCreationOperation { Initializer: { } initializer })
            {
                // Each value of the outer initialiser is an inner array, so the search returns to
                // Resolve for it.
                return initializer.ElementValues.Select(v => Resolve(v, depth + 1, env)).Aggregate((Shape?)null, Shape.Merge);
            }

            if (SymbolOf(operation) is not { } symbol)
            {
                return null;
            }

            // A source of the outer array is searched for its elements, while a value written into
            // it is already an inner array.
            var shapes = SourcesOf(symbol).Select(v => ElementsOf(v, depth + 1, null))
                .Concat(ElementWritesOf(symbol).Select(w => Resolve(w.Value, depth + 1, env)));
            return shapes.Aggregate((Shape?)null, Shape.Merge);
        }

        // What one argument may carry: its static type, or for a kept boxed value, the value it was made from.
        private List<SentArg> ValuesOf(IOperation value, int depth, Env? env)
        {
            // Taking off the implicit boxing shows the real type: 5 passed as object counts as
            // int.
            value = Unwrap(value);
            // Covers the literal null and constants whose value is null. The missing type is what
            // Fits reads as null.
            if (value.ConstantValue is { HasValue: true, Value: null })
            {
                return [new SentArg(null, value.Syntax.ToString())];
            }

            if (value is IConditionalOperation conditional)
            {
                return [.. ValuesOf(conditional.WhenTrue!, depth, env), .. ValuesOf(conditional.WhenFalse!, depth, env)];
            }

            // Inside a followed call a parameter gives way to what the caller passed, and the
            // search goes on in the caller's environment.
            if (env?.Bound(SymbolOf(value)) is { } bound && depth < 8)
            {
                return ValuesOf(bound.Value, depth + 1, bound.Outer);
            }

            // Only fields and parameters of type object are traced further, because their declared
            // type says nothing about the content. Those with a narrower type are judged by it.
            if (value.Type is { SpecialType: SpecialType.System_Object } && depth < 8 && SymbolOf(value) is IFieldSymbol or IParameterSymbol)
            {
                var sources = SourcesOf(SymbolOf(value)!);
                // If nothing is known to be assigned, the value falls through and counts as a
                // plain object.
                if (sources.Count > 0)
                {
                    return sources.SelectMany(v => ValuesOf(v, depth + 1, null)).ToList();
                }
            }

            return [new SentArg(value.Type, value.Syntax.ToString())];
        }

        /// <summary>
        /// Original definitions give one key for a member of a generic type, however it is
        /// constructed. Other kinds of expression have no symbol that can be followed and give
        /// null.
        /// </summary>
        private static ISymbol? SymbolOf(IOperation operation) => operation switch
        {
            IFieldReferenceOperation f => f.Field.OriginalDefinition,
            ILocalReferenceOperation l => l.Local,
            IParameterReferenceOperation p => p.Parameter.OriginalDefinition,
            _ => null,
        };

        /// <summary>
        /// Joins assignments and initialisers with, for a parameter, the arguments that its
        /// method's callers pass.
        /// </summary>
        private List<IOperation> SourcesOf(ISymbol symbol)
        {
            Index(symbol.Name);
            // A copy, because the callers' arguments are added below and must not pile up in the
            // cached list at each call.
            var found = _sources.TryGetValue(symbol, out var list) ? new List<IOperation>(list) : [];
            if (symbol is IParameterSymbol { ContainingSymbol: IMethodSymbol method } parameter)
            {
                found.AddRange(CallsOf(method).SelectMany(c => c.Arguments).Where(a => SymbolEqualityComparer.Default.Equals(a.Parameter?.OriginalDefinition, parameter)).Select(a => a.Value));
            }

            return found;
        }

        private List<(int? Index, IOperation Value)> ElementWritesOf(ISymbol symbol)
        {
            Index(symbol.Name);
            return _elementWrites.TryGetValue(symbol, out var list) ? list : [];
        }

        private List<IOperation> ReturnsOf(IMethodSymbol method)
        {
            var found = new List<IOperation>();
            // A method from a referenced assembly has no syntax here, so the list stays empty and
            // its array cannot be followed.
            foreach (var reference in method.OriginalDefinition.DeclaringSyntaxReferences)
            {
                var syntax = reference.GetSyntax();
                var body = _compilation.GetSemanticModel(syntax.SyntaxTree).GetOperation(syntax);
                if (body is null)
                {
                    continue;
                }

                found.AddRange(body.Descendants().OfType<IReturnOperation>().Where(r => r.ReturnedValue is not null).Select(r => r.ReturnedValue!));
            }

            return found;
        }

        // The calls of a source method, found by its name first.
        private List<IInvocationOperation> CallsOf(IMethodSymbol method)
        {
            method = method.OriginalDefinition;
            // Each search goes through all trees, so the result is kept for each method, including
            // an empty one.
            if (_calls.TryGetValue(method, out var found))
            {
                return found;
            }

            found = [];
            foreach (var tree in _compilation.SyntaxTrees)
            {
                var model = _compilation.GetSemanticModel(tree);
                foreach (var node in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
                {
                    // Names are compared before binding; the symbol test then separates overloads
                    // and unrelated methods of the same name.
                    if (NameOf(node) == method.Name && model.GetOperation(node) is IInvocationOperation call
                        && SymbolEqualityComparer.Default.Equals(call.TargetMethod.OriginalDefinition, method))
                    {
                        found.Add(call);
                    }
                }
            }

            _calls[method] = found;
            return found;
        }

        // Every value assigned to a field, local or parameter, every write into an array's element, and every call of a method.
        // Binds, once per name, every assignment and initialiser that may write a field, local or parameter
        // of that name or an element of it; the compiler is asked only about the nodes whose name matches.
        private void Index(string name)
        {
            if (_byName is null)
            {
                _byName = [];
                foreach (var tree in _compilation.SyntaxTrees)
                {
                    foreach (var node in tree.GetRoot().DescendantNodes())
                    {
                        // args[0] = x is filed under "args", as are args = x and this.args = x.
                        // The name is only a first sieve; symbols are told apart when the node is
                        // bound.
                        var key = node switch
                        {
                            AssignmentExpressionSyntax { Left: ElementAccessExpressionSyntax access } => LastName(access.Expression),
                            AssignmentExpressionSyntax assignment => LastName(assignment.Left),
                            VariableDeclaratorSyntax { Initializer: not null } declarator => declarator.Identifier.Text,
                            _ => null,
                        };
                        if (key is not null)
                        {
                            Add(_byName, key, node);
                        }
                    }
                }
            }

            // Add returns false for a name handled before, so its values are not entered again.
            if (!_indexedNames.Add(name) || !_byName.TryGetValue(name, out var nodes))
            {
                return;
            }

            foreach (var node in nodes)
            {
                var model = _compilation.GetSemanticModel(node.SyntaxTree);
                switch (node)
                {
                    // Only plain assignments count; += and the like bind to another kind of
                    // operation.
                    case AssignmentExpressionSyntax when model.GetOperation(node) is ISimpleAssignmentOperation assignment:
                        if (Unwrap(assignment.Target) is IArrayElementReferenceOperation { Indices: [var index] } element && SymbolOf(Unwrap(element.ArrayReference)) is { } array)
                        {
                            // args[1] = x is stored with index 1, and args[i] = x with null, which
                            // Fill reads as any slot.
                            Add(_elementWrites, array, (index.ConstantValue is { HasValue: true, Value: int k } ? k : null, assignment.Value));
                        }
                        else if (SymbolOf(Unwrap(assignment.Target)) is { } target)
                        {
                            Add(_sources, target, assignment.Value);
                        }

                        break;
                    case VariableDeclaratorSyntax { Initializer: { } initializer } declarator:
                        // An initialiser is a source like an assignment. Its value is read from
                        // the initialiser's own operation, or failing that from the declarator's.
                        var declared = model.GetDeclaredSymbol(declarator);
                        if (declared is not null && model.GetOperation(initializer) is ISymbolInitializerOperation { Value: var value })
                        {
                            Add(_sources, declared.OriginalDefinition, value);
                        }
                        else if (declared is not null && model.GetOperation(declarator) is IVariableDeclaratorOperation { Initializer.Value: var local })
                        {
                            Add(_sources, declared, local);
                        }

                        break;
                }
            }

            // The name at the end of the written expression, so holder.args gives "args". Other
            // forms, such as a call's result, give null and are not indexed.
            static string? LastName(ExpressionSyntax expression) => expression switch
            {
                IdentifierNameSyntax id => id.Identifier.Text,
                MemberAccessExpressionSyntax member => member.Name.Identifier.Text,
                _ => null,
            };
        }

        private static void Add<TKey, TValue>(Dictionary<TKey, List<TValue>> map, TKey key, TValue value)
            where TKey : notnull
        {
            // Creates the list at the first value for a key, so a missing key means that nothing
            // was found.
            if (!map.TryGetValue(key, out var list))
            {
                map[key] = list = [];
            }

            list.Add(value);
        }

        // A constant name, or a choice between constant names; a name written as text is refused.
        private static List<string>? ConstantsOf(IOperation name) => Unwrap(name) switch
        {
            ILiteralOperation => null,
            { ConstantValue: { HasValue: true, Value: string constant } } => [constant],
            IConditionalOperation { WhenFalse: { } otherwise } choice when ConstantsOf(choice.WhenTrue) is { } a && ConstantsOf(otherwise) is { } b => [.. a, .. b],
            _ => null,
        };

        /// <summary>
        /// Takes off only conversions the compiler added. A cast written in the code stays, since
        /// it sets the type that is really sent.
        /// </summary>
        private static IOperation Unwrap(IOperation operation)
        {
            while (operation is IConversionOperation { IsImplicit: true } conversion)
            {
                operation = conversion.Operand;
            }

            return operation;
        }

        private bool IsComponent(INamedTypeSymbol type)
        {
            // Starts at the base type, so Engine.Component itself is not counted among its
            // components.
            for (var current = type.BaseType; current is not null; current = current.BaseType)
            {
                if (SymbolEqualityComparer.Default.Equals(current, _component))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Walks the namespaces from the given one down, with nested classes included, since a
        /// component may be declared inside another class.
        /// </summary>
        private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
        {
            foreach (var type in ns.GetTypeMembers().SelectMany(Nested))
            {
                yield return type;
            }

            foreach (var inner in ns.GetNamespaceMembers().SelectMany(AllTypes))
            {
                yield return inner;
            }

            static IEnumerable<INamedTypeSymbol> Nested(INamedTypeSymbol type) => type.GetTypeMembers().SelectMany(Nested).Prepend(type);
        }

        /// <summary>
        /// The plain name of the called method, read without binding; calls written in other forms
        /// give null and are not considered.
        /// </summary>
        private static string? NameOf(InvocationExpressionSyntax node) => node.Expression switch
        {
            MemberAccessExpressionSyntax member => member.Name.Identifier.Text,
            IdentifierNameSyntax id => id.Identifier.Text,
            _ => null,
        };

        private static string Where(SyntaxNode node)
        {
            // The path is the relative one given when the file was parsed, and lines are counted
            // from 0, hence the added one.
            var span = node.GetLocation().GetLineSpan();
            return $"{span.Path}:{span.StartLinePosition.Line + 1}";
        }

        // The framework and every assembly the tests run with (the engine and its back end among them).
        private static List<MetadataReference> References()
        {
            // The game's own assemblies are read from their sources instead.
            string[] ours = ["Game.Shared.dll", "Game.dll", "Game.Dev.dll", "Game.Desktop.dll", "Game.Tests.dll"];
            var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).ToList();
            // A file from the output folder is added only if its name is new, so the same assembly
            // is not referenced from two paths.
            var names = new HashSet<string>(paths.Select(Path.GetFileName)!, StringComparer.OrdinalIgnoreCase);
            paths.AddRange(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").Where(dll => names.Add(Path.GetFileName(dll))));
            // The comparison with the game's own names is case-sensitive, while the test for the
            // extension is not.
            return paths.Where(p => p.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) && !ours.Contains(Path.GetFileName(p)))
                .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
                .ToList();
        }

        private static string RepositoryRoot()
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs until the folder with the solution file is found or no parent is left, in
            // which case the throw below names the starting folder.
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("the repository's Game.slnx was not found above " + AppContext.BaseDirectory);
        }
    }
}
