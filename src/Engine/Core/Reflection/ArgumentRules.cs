namespace Engine;

/// <summary>
/// Whether a boxed argument fits a parameter under the runtime's own invoke rules: identity and
/// reference conversions, an enumeration value and its underlying integer taken as one, primitive
/// widening (for instance int to long, float or double), and null for anything but a pointer.
/// </summary>
internal static class ArgumentRules
{
    // Primitive widening the runtime applies when invoking through reflection, by source type code.
    private static readonly TypeCode[][] Widening = BuildWidening();

    public static bool Fits(Type parameterType, object? arg)
    {
        if (parameterType.IsByRef)
        {
            parameterType = parameterType.GetElementType()!;
        }

        if (arg is null)
        {
            // A value-type parameter receives its zero value, as the runtime does.
            return !parameterType.IsPointer;
        }

        return FitsType(parameterType, arg.GetType());
    }

    /// <summary>Whether a non-null argument of exactly that runtime type fits the (non-reference) parameter.</summary>
    public static bool FitsType(Type parameterType, Type argType)
    {
        if (parameterType.IsAssignableFrom(argType))
        {
            return true;
        }

        var nullableOf = Nullable.GetUnderlyingType(parameterType);
        if (nullableOf is not null)
        {
            return nullableOf == argType;
        }

        if (!IsPrimitiveLike(parameterType) || !IsPrimitiveLike(argType))
        {
            return false;
        }

        var from = Type.GetTypeCode(argType);
        var to = Type.GetTypeCode(parameterType);
        return Array.IndexOf(Widening[(int)from], to) >= 0;
    }

    private static bool IsPrimitiveLike(Type type) =>
        (type.IsPrimitive || type.IsEnum) && Type.GetTypeCode(type) is >= TypeCode.Boolean and <= TypeCode.Double;

    private static TypeCode[][] BuildWidening()
    {
        var table = new TypeCode[(int)TypeCode.String + 1][];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = [(TypeCode)i];
        }

        table[(int)TypeCode.Char] = [TypeCode.Char, TypeCode.UInt16, TypeCode.UInt32, TypeCode.Int32, TypeCode.UInt64, TypeCode.Int64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.SByte] = [TypeCode.SByte, TypeCode.Int16, TypeCode.Int32, TypeCode.Int64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.Byte] = [TypeCode.Byte, TypeCode.Char, TypeCode.UInt16, TypeCode.Int16, TypeCode.UInt32, TypeCode.Int32, TypeCode.UInt64, TypeCode.Int64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.Int16] = [TypeCode.Int16, TypeCode.Int32, TypeCode.Int64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.UInt16] = [TypeCode.UInt16, TypeCode.Char, TypeCode.UInt32, TypeCode.Int32, TypeCode.UInt64, TypeCode.Int64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.Int32] = [TypeCode.Int32, TypeCode.Int64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.UInt32] = [TypeCode.UInt32, TypeCode.UInt64, TypeCode.Int64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.Int64] = [TypeCode.Int64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.UInt64] = [TypeCode.UInt64, TypeCode.Single, TypeCode.Double];
        table[(int)TypeCode.Single] = [TypeCode.Single, TypeCode.Double];
        return table;
    }
}
