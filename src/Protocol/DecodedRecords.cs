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
        try
        {
            Check(value);
        }
        catch (NullMember e)
        {
            var path = "$" + string.Concat(Enumerable.Reverse(e.Segments));
            throw new JsonException($"{path} is null; a message member must hold a value.", path, null, null);
        }
        return value;
    }

    private static bool IsTextPayload(FieldInfo f) =>
        f.Name == "json" && f.FieldType == typeof(string) && f.DeclaringType is { IsGenericType: true } d
        && d.GetGenericTypeDefinition() == typeof(ServerData<>);

    // The path is put together only on the way out of a failure, so a good record costs no text.
    private static void Check(object? value)
    {
        if (value is null) throw new NullMember();
        if (value is string || value.GetType().IsValueType) return;
        if (value is IList list)
        {
            var t = value.GetType();
            var element = t.IsArray ? t.GetElementType() : t.IsGenericType ? t.GetGenericArguments()[0] : null;
            if (element is { IsValueType: true }) return; // numbers: nothing can be null
            for (var i = 0; i < list.Count; i++)
            {
                try { Check(list[i]); }
                catch (NullMember e) { e.Segments.Add($"[{i}]"); throw; }
            }
            return;
        }
        var type = value.GetType();
        if (type.Assembly != typeof(DecodedRecords).Assembly) return;
        foreach (var f in Fields.GetOrAdd(type, t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)
                     .Where(f => !f.FieldType.IsValueType && !IsTextPayload(f)
                                 && f.GetCustomAttribute<System.Text.Json.Serialization.JsonIgnoreAttribute>() is null).ToArray()))
        {
            try { Check(f.GetValue(value)); }
            catch (NullMember e) { e.Segments.Add("." + f.Name); throw; }
        }
    }

    private sealed class NullMember : Exception
    {
        public List<string> Segments { get; } = new();
    }
}
