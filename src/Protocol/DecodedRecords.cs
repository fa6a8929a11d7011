using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Protocol;

/// <summary>
/// A decoded message must hold a value in every member: a JSON null where the record has text, a
/// list, a list element or a nested record would reach the game as a null it never checks for (a
/// missing member keeps its default instead). Refused with the member's path, e.g. "$.json.Stage_State[0]".
/// A text payload ("json" of a bare return code) is never read, so a null there is let through.
/// </summary>
internal static class DecodedRecords
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static T Checked<T>(T value) where T : class
    {
        Check(value, "$");
        return value;
    }

    private static bool IsTextPayload(FieldInfo f) =>
        f.Name == "json" && f.FieldType == typeof(string) && f.DeclaringType is { IsGenericType: true } d
        && d.GetGenericTypeDefinition() == typeof(ServerData<>);

    private static void Check(object? value, string path)
    {
        if (value is null) throw new JsonException($"{path} is null; a message member must hold a value.", path, null, null);
        if (value is string || value.GetType().IsValueType) return;
        if (value is IList list)
        {
            if (value is Array { Rank: 1 } a && a.GetType().GetElementType()!.IsValueType) return;
            for (var i = 0; i < list.Count; i++) Check(list[i], $"{path}[{i}]");
            return;
        }
        var type = value.GetType();
        if (type.Assembly != typeof(DecodedRecords).Assembly) return;
        foreach (var f in Fields.GetOrAdd(type, t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)
                     .Where(f => !f.FieldType.IsValueType && !IsTextPayload(f)
                                 && f.GetCustomAttribute<System.Text.Json.Serialization.JsonIgnoreAttribute>() is null).ToArray()))
            Check(f.GetValue(value), path + "." + f.Name);
    }
}
