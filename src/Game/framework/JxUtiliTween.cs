using System.Collections;
using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>Builders of the tweening library's argument tables (each adds one name and returns the table, so calls chain), and the removal of running tweens.</summary>
public static class JxUtiliTween
{
    public static Hashtable AddHash_amount(Hashtable? table, object value) => Add(table, "amount", value);

    public static Hashtable AddHash_time(Hashtable? table, float value) => Add(table, "time", value);

    public static Hashtable AddHash_alpha(Hashtable? table, float value) => Add(table, "alpha", value);

    public static Hashtable AddHash_oncomplete(Hashtable? table, string value) => Add(table, "oncomplete", value);

    public static Hashtable AddHash_scale(Hashtable? table, object value) => Add(table, "scale", value);

    public static Hashtable AddHash_looptype(Hashtable? table, object value) => Add(table, "looptype", value);

    public static Hashtable AddHash_islocal(Hashtable? table, bool value) => Add(table, "islocal", value);

    public static Hashtable AddHash_easetype(Hashtable? table, object value) => Add(table, "easetype", value);

    public static Hashtable AddHash_path(Hashtable? table, object value) => Add(table, "path", value);

    public static Hashtable AddHash_position(Hashtable? table, object value) => Add(table, "position", value);

    public static Hashtable AddHash_y(Hashtable? table, float value) => Add(table, "y", value);

    public static Hashtable AddHash_oncompletetarget(Hashtable? table, GameObject value) => Add(table, "oncompletetarget", value);

    public static Hashtable AddHash_oncompleteparams(Hashtable? table, object? value) => Add(table, "oncompleteparams", value);

    /// <summary>Stops every running tween on the object and on each of its children, recursively.</summary>
    public static void RemoveTweenRecursive(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tween.Stop(target, includeChildren: true);
    }

    // A name already in the table fails with the table's duplicate-key error, as the callers expect.
    private static Hashtable Add(Hashtable? table, string name, object? value)
    {
        table ??= [];
        table.Add(name, value);
        return table;
    }
}
