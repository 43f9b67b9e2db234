/*
 * Tests how MethodLookup resolves a method by name and how the found method is then checked and
 * called. Find takes a type, a name and a scope; its result exposes the matching Methods,
 * TryInvoke to run one of them, and Check to judge a call without making it. The nested Grand,
 * Base and Leaf classes form the inheritance chain for the scope tests. Handlers records what a
 * call received, so a refusal can be told from a call, and Sinks supplies one parameter type per
 * method for comparison with the runtime's own invoker.
 */
using System.Reflection;
using Tests.Shared;

namespace Engine.Tests.Core.Reflection;

[Tier(TestTier.Pure)]
public class MethodLookupTests
{
    /// <summary>
    /// Each row gives a type, a name, a scope and the class expected to declare the match, with
    /// null for no match. Own sees what Leaf itself can see, including inherited protected and
    /// public static methods, but not a base's private ones. DirectBase applies the same view from
    /// the parent, so PrivLeaf disappears, PrivBase appears and PrivGrand stays hidden. Hierarchy
    /// climbs further and reaches PrivGrand, with the nearest Shared winning. Names are
    /// case-sensitive, and object has no base to search.
    /// </summary>
    [Theory]
    [InlineData(typeof(Leaf), "PrivLeaf", LookupScope.Own, typeof(Leaf))]
    [InlineData(typeof(Leaf), "privleaf", LookupScope.Own, null)]
    [InlineData(typeof(Leaf), "PrivBase", LookupScope.Own, null)]
    [InlineData(typeof(Leaf), "PrivBase", LookupScope.DirectBase, typeof(Base))]
    [InlineData(typeof(Leaf), "PrivBase", LookupScope.Hierarchy, typeof(Base))]
    [InlineData(typeof(Leaf), "PrivGrand", LookupScope.DirectBase, null)]
    [InlineData(typeof(Leaf), "PrivGrand", LookupScope.Hierarchy, typeof(Grand))]
    [InlineData(typeof(Leaf), "ProtGrand", LookupScope.Own, typeof(Grand))]
    [InlineData(typeof(Leaf), "ProtGrand", LookupScope.DirectBase, typeof(Grand))]
    [InlineData(typeof(Leaf), "PrivLeaf", LookupScope.DirectBase, null)]
    [InlineData(typeof(Leaf), "StaticGrand", LookupScope.Own, typeof(Grand))]
    [InlineData(typeof(Leaf), "PrivStaticGrand", LookupScope.Own, null)]
    [InlineData(typeof(Leaf), "Shared", LookupScope.Hierarchy, typeof(Leaf))]
    [InlineData(typeof(Base), "Shared", LookupScope.Hierarchy, typeof(Base))]
    [InlineData(typeof(Leaf), "Missing", LookupScope.Hierarchy, null)]
    [InlineData(typeof(object), "ToString", LookupScope.DirectBase, null)]
    public void Find_follows_the_scope_rules(Type type, string name, LookupScope scope, Type? declaredOn)
    {
        var found = MethodLookup.Find(type, name, scope);

        // A failed lookup returns null, and the conditional access carries that null through to
        // match a null declaredOn.
        Assert.Equal(declaredOn, found?.Methods[0].DeclaringType);
    }

    [Fact]
    public void An_override_is_found_once_and_calls_the_nearest_body()
    {
        var leaf = new Leaf();
        var found = MethodLookup.Find(typeof(Leaf), "Virt", LookupScope.Own)!;

        // Base and Leaf both declare Virt, but an override fills the same virtual slot, so it must
        // count as one method and not as two overloads.
        Assert.Single(found.Methods);
        Assert.True(found.TryInvoke(leaf, [], out _));
        Assert.Equal("Leaf.Virt", leaf.Called);
        // Reference equality pins down that a repeated lookup with the same type, name and scope
        // hands back the same object.
        Assert.Same(found, MethodLookup.Find(typeof(Leaf), "Virt", LookupScope.Own));
    }

    /// <summary>
    /// Widening is accepted and narrowing refused: 'A' reaches an int as 65, 7 reaches a long as
    /// 7L, but 1L to int and 3.0 to float are mismatches. Enums pass as their underlying number,
    /// and null becomes 0 for an int. With overloads, the argument type picks the body: "x" takes
    /// the string one, 2 the int one, while 2.5 fits neither. A wrong number of arguments is
    /// reported as ParameterCount, not as a mismatch.
    /// </summary>
    [Theory]
    [InlineData(nameof(Handlers.Int), new object?[] { Shade.Dark }, InvokeFailure.None, 1)]
    [InlineData(nameof(Handlers.Int), new object?[] { 'A' }, InvokeFailure.None, 65)]
    [InlineData(nameof(Handlers.Int), new object?[] { null }, InvokeFailure.None, 0)]
    [InlineData(nameof(Handlers.Int), new object?[] { 1L }, InvokeFailure.ParameterMismatch, null)]
    [InlineData(nameof(Handlers.Int), new object?[] { true }, InvokeFailure.ParameterMismatch, null)]
    [InlineData(nameof(Handlers.Enum), new object?[] { 1 }, InvokeFailure.None, Shade.Dark)]
    [InlineData(nameof(Handlers.Enum), new object?[] { 1L }, InvokeFailure.ParameterMismatch, null)]
    [InlineData(nameof(Handlers.Long), new object?[] { 7 }, InvokeFailure.None, 7L)]
    [InlineData(nameof(Handlers.Long), new object?[] { Shade.Dark }, InvokeFailure.None, 1L)]
    [InlineData(nameof(Handlers.Float), new object?[] { 3 }, InvokeFailure.None, 3f)]
    [InlineData(nameof(Handlers.Float), new object?[] { 3.0 }, InvokeFailure.ParameterMismatch, null)]
    [InlineData(nameof(Handlers.Text), new object?[] { null }, InvokeFailure.None, null)]
    [InlineData(nameof(Handlers.Text), new object?[] { 3 }, InvokeFailure.ParameterMismatch, null)]
    [InlineData(nameof(Handlers.Two), new object?[] { 1, "a" }, InvokeFailure.None, "1a")]
    [InlineData(nameof(Handlers.Two), new object?[] { 1 }, InvokeFailure.ParameterCount, null)]
    [InlineData(nameof(Handlers.Two), new object?[] { "a", 1 }, InvokeFailure.ParameterMismatch, null)]
    [InlineData(nameof(Handlers.None), new object?[] { 1 }, InvokeFailure.ParameterCount, null)]
    [InlineData(nameof(Handlers.Over), new object?[] { "x" }, InvokeFailure.None, "string x")]
    [InlineData(nameof(Handlers.Over), new object?[] { 2 }, InvokeFailure.None, "int 2")]
    [InlineData(nameof(Handlers.Over), new object?[] { 2.5 }, InvokeFailure.ParameterMismatch, null)]
    [InlineData(nameof(Handlers.Over), new object?[] { 1, 2 }, InvokeFailure.ParameterCount, null)]
    public void TryInvoke_checks_and_converts_arguments(string name, object?[] args, InvokeFailure expected, object? received)
    {
        var target = new Handlers();
        var method = MethodLookup.Find(typeof(Handlers), name, LookupScope.Own)!;

        var called = method.TryInvoke(target, args, out var failure);

        Assert.Equal(expected, failure);
        Assert.Equal(expected == InvokeFailure.None, called);
        // A refused call leaves Received null, but so does a successful Text(null), which is why
        // Calls is checked as well. It must stay 0 on refusal, proving that the checks come before
        // the body runs.
        Assert.Equal(received, target.Received);
        Assert.Equal(called ? 1 : 0, target.Calls);
    }

    [Fact]
    public void The_caller_array_is_left_as_it_was()
    {
        // Passing Shade.Dark to a long parameter needs a conversion to 1L. The caller's slot must
        // still hold the enum afterwards, so the converted value must not be left in this array.
        object?[] args = [Shade.Dark];

        Assert.True(MethodLookup.Find(typeof(Handlers), nameof(Handlers.Long), LookupScope.Own)!.TryInvoke(new Handlers(), args, out _));
        Assert.Equal(Shade.Dark, args[0]);
    }

    [Fact]
    public void An_instance_method_needs_a_fitting_target_and_a_static_one_none()
    {
        var instance = MethodLookup.Find(typeof(Handlers), nameof(Handlers.None), LookupScope.Own)!;
        var shared = MethodLookup.Find(typeof(Leaf), "StaticGrand", LookupScope.Own)!;

        Assert.False(instance.TryInvoke(null, [], out var noTarget));
        Assert.False(instance.TryInvoke(new Leaf(), [], out var wrongTarget));
        // A null argument array is accepted for a method without parameters, and the null target
        // is fine because StaticGrand is static.
        Assert.True(shared.TryInvoke(null, null, out var none));
        // Comparing the three outcomes as one tuple shows that a missing target and one of the
        // wrong type give the same failure.
        Assert.Equal((InvokeFailure.Target, InvokeFailure.Target, InvokeFailure.None), (noTarget, wrongTarget, none));
    }

    [Fact]
    public void An_exception_inside_the_method_reaches_the_caller_unwrapped()
    {
        var method = MethodLookup.Find(typeof(Handlers), nameof(Handlers.Throw), LookupScope.Own)!;

        // Reflection by default wraps such an exception in TargetInvocationException.
        // Assert.Throws demands the exact type, so a wrapper would fail here.
        var thrown = Assert.Throws<InvalidOperationException>(() => method.TryInvoke(new Handlers(), [], out _));
        Assert.Equal("handler failed", thrown.Message);
    }

    [Fact]
    public void A_by_reference_result_is_written_back_into_the_arguments()
    {
        // The second slot is only a place for the out parameter. Double(5, out doubled) yields 10,
        // which must appear in this same array, unlike a converted input, which must not.
        object?[] args = [5, null];

        Assert.True(MethodLookup.Find(typeof(Handlers), nameof(Handlers.Double), LookupScope.Own)!.TryInvoke(new Handlers(), args, out _));
        Assert.Equal(10, args[1]);
    }

    [Fact]
    public void The_return_value_is_handed_back()
    {
        var method = MethodLookup.Find(typeof(Handlers), nameof(Handlers.Answer), LookupScope.Own)!;

        Assert.True(method.TryInvoke(new Handlers(), [20], out var result, out _));
        Assert.Equal(42, result);
    }

    // The checks must agree with what the runtime's invoker accepts: a check that lets a call through
    // which then throws would turn a logged refusal into a crash.
    [Fact]
    public void Checks_agree_with_the_runtime_for_every_primitive_and_enum_pairing()
    {
        // Besides the primitives, the samples hold an int-backed enum, a long-backed enum and a
        // string, so widening is tried from both enum sizes and from a reference type.
        object[] samples = [true, 'c', (sbyte)1, (byte)1, (short)1, (ushort)1, 1, 1u, 1L, 1ul, 1f, 1d, Shade.Dark, Wide.One, "s"];
        var disagreements = new List<string>();
        foreach (var method in typeof(Sinks).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            // The lookup goes by name while the invoker is bound to one exact method. Two
            // one-argument sinks sharing a name would therefore make the comparison uneven, so a
            // new sink needs its own name.
            var bound = MethodLookup.Find(typeof(Sinks), method.Name, LookupScope.Own)!;
            var invoker = MethodInvoker.Create(method);
            foreach (var sample in samples)
            {
                bool runtime;
                try
                {
                    invoker.Invoke(null, sample);
                    runtime = true;
                }
                catch (ArgumentException)
                {
                    runtime = false;
                }

                // Check gives its verdict without running the sink. The target is null on both
                // sides because the sinks are static.
                if (runtime != (bound.Check(null, [sample]) == InvokeFailure.None))
                {
                    // Mismatches are collected rather than asserted one by one, so a single run
                    // shows the whole set of wrong pairings.
                    disagreements.Add($"{sample.GetType().Name} -> {method.Name}: runtime {runtime}");
                }
            }
        }

        Assert.Empty(disagreements);
    }

    /// <summary>
    /// Dark has the value 1, which the conversion rows rely on when they expect 1 or 1L.
    /// </summary>
    public enum Shade { Light, Dark }

    public enum Wide : long { One = 1 }

    /// <summary>
    /// The methods of this chain are looked up by string, so renaming one or changing its access
    /// alters a scope row without a compile error. Called holds the name of the body that ran last.
    /// </summary>
    public class Grand
    {
        public string? Called;

        public static void StaticGrand()
        {
        }

        protected void ProtGrand() => Called = "Grand.ProtGrand";

        private static void PrivStaticGrand()
        {
        }

        private void PrivGrand() => Called = "Grand.PrivGrand";

        /// <summary>
        /// Private methods cannot be overridden, so the three Shared methods are unrelated and only
        /// the lookup order decides between them.
        /// </summary>
        private void Shared() => Called = "Grand.Shared";
    }

    public class Base : Grand
    {
        protected virtual void Virt() => Called = "Base.Virt";

        private void PrivBase() => Called = "Base.PrivBase";

        private void Shared() => Called = "Base.Shared";
    }

    public class Leaf : Base
    {
        protected override void Virt() => Called = "Leaf.Virt";

        private void PrivLeaf() => Called = "Leaf.PrivLeaf";

        private void Shared() => Called = "Leaf.Shared";
    }

    public class Handlers
    {
        public object? Received;
        public int Calls;

        public void Int(int v) => Record(v);

        public void Long(long v) => Record(v);

        public void Float(float v) => Record(v);

        public void Enum(Shade v) => Record(v);

        public void Text(string? v) => Record(v);

        public void Two(int a, string b) => Record(a + b);

        public void None() => Record(null);

        public void Over(int v) => Record("int " + v);

        public void Over(string v) => Record("string " + v);

        public void Throw() => throw new InvalidOperationException("handler failed");

        public int Answer(int v) => v + 22;

        public void Double(int v, out int doubled) => doubled = v * 2;

        /// <summary>
        /// Both fields change together, so a Calls value of 1 means Received came from that one
        /// call. Answer, Double and Throw bypass this and are judged by their result or exception.
        /// </summary>
        private void Record(object? v)
        {
            Received = v;
            Calls++;
        }
    }

    /// <summary>
    /// The bodies do nothing that can throw, so an ArgumentException from the invoker can only come
    /// from binding the argument. A parameter type added here is tested automatically, because the
    /// test enumerates the public static methods.
    /// </summary>
    public static class Sinks
    {
        public static void ToBool(bool v) => GC.KeepAlive(v);

        public static void ToChar(char v) => GC.KeepAlive(v);

        public static void ToSByte(sbyte v) => GC.KeepAlive(v);

        public static void ToByte(byte v) => GC.KeepAlive(v);

        public static void ToShort(short v) => GC.KeepAlive(v);

        public static void ToUShort(ushort v) => GC.KeepAlive(v);

        public static void ToInt(int v) => GC.KeepAlive(v);

        public static void ToUInt(uint v) => GC.KeepAlive(v);

        public static void ToLong(long v) => GC.KeepAlive(v);

        public static void ToULong(ulong v) => GC.KeepAlive(v);

        public static void ToFloat(float v) => GC.KeepAlive(v);

        public static void ToDouble(double v) => GC.KeepAlive(v);

        public static void ToShade(Shade v) => GC.KeepAlive(v);

        public static void ToWide(Wide v) => GC.KeepAlive(v);

        public static void ToNullableInt(int? v) => GC.KeepAlive(v);

        public static void ToString(string v) => GC.KeepAlive(v);

        public static void ToObject(object v) => GC.KeepAlive(v);

        public static void ToValueType(ValueType v) => GC.KeepAlive(v);
    }
}
