/*
 * Turns message records into JSON and back through source-generated metadata, so a type can be
 * read or written only when the context below lists it or reaches it through a member of a listed
 * type. Writing looks that metadata up and hands it to JsonSerializer. Reading does the same, then
 * passes the result through DecodedRecords, which walks the record and refuses nulls the
 * serializer lets through. The throwing readers signal bad text with JsonException and an unknown
 * type with NotSupportedException; TryDeserialize turns both into false plus a message.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Protocol;

/// <summary>JSON of every message: fields in declaration order, no spaces, unknown members ignored.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    PropertyNameCaseInsensitive = false)]
[JsonSerializable(typeof(JustReturnCode))]
[JsonSerializable(typeof(ReturnNumber))]
[JsonSerializable(typeof(Maintenance_Response_Data))]
[JsonSerializable(typeof(Version_Response_Data))]
[JsonSerializable(typeof(User_Response_Data))]
[JsonSerializable(typeof(Device_Credential_Data))]
[JsonSerializable(typeof(Device_List_Data))]
[JsonSerializable(typeof(Familiar_Response_List_Data))]
[JsonSerializable(typeof(Item_Response_List_Data))]
[JsonSerializable(typeof(Equipment_Response_List_Data))]
[JsonSerializable(typeof(Prisoner_Response_List_Data))]
[JsonSerializable(typeof(ClearStage_Response_Data))]
[JsonSerializable(typeof(ClearEvent_Response_Data))]
[JsonSerializable(typeof(FamiliarTeam_Response_Data))]
[JsonSerializable(typeof(Shop_Response_List_Data))]
[JsonSerializable(typeof(Purchase_Response_Data))]
[JsonSerializable(typeof(Item_Sell_Response_Data))]
[JsonSerializable(typeof(Post_Response_List_Data))]
[JsonSerializable(typeof(Energy_Response_Data))]
[JsonSerializable(typeof(Reward_ADS_Response_Data))]
[JsonSerializable(typeof(Trade_History_Response_Data))]
[JsonSerializable(typeof(EventEnter_Response_Data))]
[JsonSerializable(typeof(StageReward_Response_Data))]
[JsonSerializable(typeof(ReturnCodeOnly))]
[JsonSerializable(typeof(Granted_Response_Data))]
[JsonSerializable(typeof(Granted_Number_Data))]
[JsonSerializable(typeof(InvenItemData))]
[JsonSerializable(typeof(Own_Familiar_Data))]
[JsonSerializable(typeof(Prison_Familiar_Data))]
[JsonSerializable(typeof(InvenEquipmentData))]
[JsonSerializable(typeof(IsEquipSend))]
[JsonSerializable(typeof(List_IsEquipSend))]
[JsonSerializable(typeof(ListInvenItemSend))]
[JsonSerializable(typeof(Equipment_List))]
[JsonSerializable(typeof(UIntList_Send))]
[JsonSerializable(typeof(FamiliarUgradeSend))]
[JsonSerializable(typeof(Stage_Reward_Send))]
[JsonSerializable(typeof(ClearStageData))]
[JsonSerializable(typeof(ClearEventData))]
[JsonSerializable(typeof(FamiliarSetData))]
[JsonSerializable(typeof(List<StageState>))]
internal sealed partial class ProtocolJsonContext : JsonSerializerContext
{
}

/// <summary>The bare envelope: only the return code, whatever the payload's shape.</summary>
public sealed class ReturnCodeOnly
{
    /// <summary>
    /// The "json" member is unmapped here and so skipped: {"returncode":20,"json":null} decodes to
    /// 20, while the same text read as Purchase_Response_Data is refused with "$.json is null". A
    /// reply without this member leaves it 0.
    /// </summary>
    public int returncode;
}

public static class ProtocolJson
{
    /// <summary>
    /// The lookup goes by the static type T, not the value's runtime type. UserData, for example,
    /// is neither listed nor reached by a listed record, so it throws; a new message needs its own
    /// JsonSerializable line on the context.
    /// </summary>
    private static JsonTypeInfo<T> Info<T>() =>
        (JsonTypeInfo<T>?)ProtocolJsonContext.Default.GetTypeInfo(typeof(T))
        ?? throw new NotSupportedException(typeof(T).Name + " is not a message record.");

    /// <summary>True for every record type this protocol knows.</summary>
    public static bool IsMessage(Type t) => ProtocolJsonContext.Default.GetTypeInfo(t) is not null;

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Info<T>());

    public static byte[] SerializeToUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Info<T>());

    /// <summary>
    /// For callers that hold the record only as an object: the metadata comes from the type passed
    /// in, so the value must be an instance of that type.
    /// </summary>
    public static byte[] SerializeToUtf8(object value, Type type) =>
        JsonSerializer.SerializeToUtf8Bytes(value, ProtocolJsonContext.Default.GetTypeInfo(type)
            ?? throw new NotSupportedException(type.Name + " is not a message record."));

    public static string Serialize(object value, Type type) =>
        JsonSerializer.Serialize(value, ProtocolJsonContext.Default.GetTypeInfo(type)
            ?? throw new NotSupportedException(type.Name + " is not a message record."));

    /// <summary>
    /// Decodes a record; a JSON null (the record or any member of it), a non-object or malformed text
    /// throws <see cref="JsonException"/>.
    /// </summary>
    public static T Deserialize<T>(string text) where T : class =>
        DecodedRecords.Checked(JsonSerializer.Deserialize(text, Info<T>()) ?? throw new JsonException("null record"));

    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) where T : class =>
        DecodedRecords.Checked(JsonSerializer.Deserialize(utf8, Info<T>()) ?? throw new JsonException("null record"));

    /// <summary>
    /// The null check follows the decoded object's runtime type, so it reaches the same members as
    /// the generic overloads even though T is object here.
    /// </summary>
    public static object Deserialize(ReadOnlySpan<byte> utf8, Type type) =>
        DecodedRecords.Checked(JsonSerializer.Deserialize(utf8, ProtocolJsonContext.Default.GetTypeInfo(type)
            ?? throw new NotSupportedException(type.Name)) ?? throw new JsonException("null record"));

    /// <summary>Decodes without throwing; false for anything that is not a record of T.</summary>
    public static bool TryDeserialize<T>(string? text, [NotNullWhen(true)] out T? value) where T : class =>
        TryDeserialize(text, out value, out _);

    /// <summary>As above, with what was wrong when it fails (for the log).</summary>
    public static bool TryDeserialize<T>(string? text, [NotNullWhen(true)] out T? value, out string? error) where T : class
    {
        value = null;
        error = null;
        // A null string must stop here: the serializer answers it with ArgumentNullException,
        // which the catches below don't handle. Text of spaces alone passes on and fails as a
        // JsonException.
        if (string.IsNullOrEmpty(text))
        {
            error = "empty text";
            return false;
        }
        // The assignment happens only if Deserialize returns, so after a caught exception value is
        // still null and the result is false with error set.
        try { value = Deserialize<T>(text); }
        catch (JsonException e) { error = e.Message; }
        catch (NotSupportedException e) { error = e.Message; }
        return value is not null;
    }
}
