/*
 * Builds objects, reads and writes members and calls methods by name, with binding flags choosing
 * what is visible. Each constructor helper goes through GetConstructorInfo, and a lookup that
 * finds nothing gives null or does nothing instead of throwing. Exceptions raised by the invoked
 * member still reach the caller, and no state is kept between calls.
 */
using System.Globalization;
using System.Reflection;

namespace Phalanx.Game.Foundation;

/// <summary>A front over reflection for tools; the game's rules never build anything from names read in data.</summary>
public static class ReflectionAssist
{
    /// <summary>
    /// Holds neither Public nor NonPublic, so a lookup with this value alone matches no member; the
    /// constants below add visibility.
    /// </summary>
    public const BindingFlags flags_common = BindingFlags.Instance | BindingFlags.GetField | BindingFlags.SetField | BindingFlags.GetProperty | BindingFlags.SetProperty;
    public const BindingFlags flags_public = flags_common | BindingFlags.Public;
    public const BindingFlags flags_nonpublic = flags_common | BindingFlags.NonPublic;
    public const BindingFlags flags_all = flags_common | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Names neither Instance nor Static: the Type overload of MethodMember adds Static itself,
    /// while the object overload needs flags_method_inst.
    /// </summary>
    public const BindingFlags flags_method = BindingFlags.InvokeMethod | BindingFlags.Public | BindingFlags.NonPublic;
    public const BindingFlags flags_method_inst = flags_method | BindingFlags.Instance;
    public const BindingFlags flags_method_static = flags_method | BindingFlags.Static;
    public static readonly Type[] empty_types = Type.EmptyTypes;

    public static ConstructorInfo? GetConstructorInfo(BindingFlags selection, Type type, Type[] types) =>
        type.GetConstructor(selection, null, types, null);

    public static object? CreateInstance(Type type, BindingFlags selection) =>
        GetConstructorInfo(selection, type, empty_types)?.Invoke(null);

    public static object? Construct(Type type) =>
        GetConstructorInfo(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, type, empty_types)?.Invoke(null);

    public static object? Construct(Type type, object[] param)
    {
        // The signature comes from the arguments' runtime types, so a null element throws here;
        // the overload with explicit types accepts null arguments.
        var types = param.Select(static p => p.GetType()).ToArray();
        return GetConstructorInfo(BindingFlags.Instance | BindingFlags.Public, type, types)?.Invoke(param);
    }

    public static object? Construct(Type type, Type[] types, object?[] param) =>
        GetConstructorInfo(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, type, types)?.Invoke(param);

    public static object? GetAttrMember(object? obj, string name, BindingFlags selection)
    {
        if (obj == null) return null;
        var t = obj.GetType();
        // Only the access bits are masked out; Instance and the visibility bits stay and steer the
        // search. A field wins over a property of the same name.
        var f = t.GetField(name, selection & ~(BindingFlags.GetProperty | BindingFlags.SetProperty | BindingFlags.GetField | BindingFlags.SetField));
        if (f != null) return f.GetValue(obj);
        var p = t.GetProperty(name, selection & ~(BindingFlags.GetProperty | BindingFlags.SetProperty | BindingFlags.GetField | BindingFlags.SetField));
        return p?.GetValue(obj);
    }

    /// <summary>
    /// Same lookup order as GetAttrMember; a null object or an unknown name leaves everything
    /// unchanged without an error.
    /// </summary>
    public static void SetAttrMember(object? obj, string name, BindingFlags selection, object? value)
    {
        if (obj == null) return;
        var t = obj.GetType();
        var plain = selection & ~(BindingFlags.GetProperty | BindingFlags.SetProperty | BindingFlags.GetField | BindingFlags.SetField);
        var f = t.GetField(name, plain);
        if (f != null) { f.SetValue(obj, value); return; }
        t.GetProperty(name, plain)?.SetValue(obj, value);
    }

    /// <summary>
    /// The lookup is by name alone, so an overloaded name throws AmbiguousMatchException. Null can
    /// mean a null object, no such method, or a method that returned nothing.
    /// </summary>
    public static object? MethodMember(object? obj, string name, BindingFlags selection, params object?[] args) =>
        obj?.GetType().GetMethod(name, selection & ~BindingFlags.InvokeMethod)?.Invoke(obj, args);

    public static object? MethodMember(Type type, string name, BindingFlags selection, params object?[] args) =>
        type.GetMethod(name, (selection & ~BindingFlags.InvokeMethod & ~BindingFlags.Instance) | BindingFlags.Static)?.Invoke(null, args);

    /// <summary>
    /// Invariant culture makes "1.5" read as one and a half on any machine; text that does not
    /// parse throws.
    /// </summary>
    public static object? TypeConvert(Type type, string text) =>
        type.IsEnum ? Enum.Parse(type, text) : Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
}
