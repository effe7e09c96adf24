/*
 * Turns a type's saved field names into FieldInfo objects for PersistenceObject, in the order of
 * the names.
 */
using System.Reflection;

namespace Phalanx.Game.Progression;

/// <summary>Resolves a saved type's field table once and checks it names real public fields.</summary>
internal static class SavedFieldCache
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> For(Type type, IReadOnlyList<string> names)
    {
        lock (Cache)
        {
            // A hit ignores names, so a type must supply the same table every time.
            if (Cache.TryGetValue(type, out var found)) return found;
            var fields = new FieldInfo[names.Count];
            for (int i = 0; i < names.Count; i++)
            {
                fields[i] = type.GetField(names[i], BindingFlags.Public | BindingFlags.Instance)
                    ?? throw new InvalidOperationException($"{type.Name} lists the saved field {names[i]}, which it does not have.");
            }
            // Stored only once every name has resolved; a failing type throws again next time.
            Cache[type] = fields;
            return fields;
        }
    }
}
