/*
 * Reads the JSON files of the server's data folder and checks them against the shipped tables.
 * Walk goes down each document recursively, recognises identifiers by property name alone, and
 * records what is missing in a Problems object. The test reports at the end, so one run can show
 * several broken identifiers. A separate test checks the reward types of the welcome mails.
 */
using System.Text.Json;

namespace Game.Tests.Content;

/// <summary>
/// The reference server's own data (content/Server/*.json) names familiars, items, equipment and
/// strings of the shipped tables; every such identifier must exist. The files' layout is the
/// server's, so the check looks for the identifier fields wherever they stand.
/// </summary>
public class ServerContentTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    [Fact]
    public void EveryIdentifierTheServerDataNamesExists()
    {
        var folder = Path.Combine(c.Folder, "Server");
        Assert.True(Directory.Exists(folder), $"the server's data folder {folder} is missing");
        var files = Directory.GetFiles(folder, "*.json");
        // An empty folder would otherwise pass without checking anything.
        Assert.NotEmpty(files);
        var p = new Problems();
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(p, $"Server/{Path.GetFileName(file)}", "", doc.RootElement);
        }
        p.AssertNone();
    }

    // A mail of a type the mail box does not know is shown but grants nothing.
    [Fact]
    public void EveryWelcomeMailHasARewardType()
    {
        var file = Path.Combine(c.Folder, "Server", "mail.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var types = doc.RootElement.GetProperty("Welcome").EnumerateArray().Select(m => m.GetProperty("type").GetInt32()).ToList();
        Assert.NotEmpty(types);
        // Both ends of the range are allowed: 1 and 7 pass, 0 and 8 fail.
        Assert.All(types, t => Assert.InRange(t, 1, 7));
        Assert.True(types.Distinct().Count() > 1, "the welcome mail should show several kinds of reward");
    }

    /// <summary>
    /// Carries the path to the current element along for the messages, for example Welcome[0].type.
    /// Numbers, strings and other plain values end the descent.
    /// </summary>
    private void Walk(Problems p, string table, string at, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in e.EnumerateArray())
                Walk(p, table, $"{at}[{i++}]", item);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object)
            return;
        foreach (var prop in e.EnumerateObject())
        {
            var where = at.Length == 0 ? prop.Name : $"{at}.{prop.Name}";
            // A known name is checked only if its value has the expected kind; otherwise it falls
            // to the default case and is walked like any other property. A new identifier name
            // must be added here, or its values pass unchecked.
            switch (prop.Name)
            {
                case "Familiar_ID" when prop.Value.ValueKind == JsonValueKind.Number:
                    p.Check(c.Familiar(prop.Value.GetUInt32()) != null, table, where, $"familiar {prop.Value} is missing");
                    break;
                case "ItemID" or "itemid" or "Item_ID" when prop.Value.ValueKind == JsonValueKind.Number:
                    var id = prop.Value.GetUInt32();
                    // Zero passes without a lookup. The field may also name a familiar, so that
                    // table is tried last.
                    p.Check(id == 0 || id == ShippedContent.Jewels || c.IsDroppable(id) || c.Familiar(id) != null, table, where,
                        $"{id} is neither gold, jewels, an item, equipment nor a familiar");
                    break;
                case "Equipments" when prop.Value.ValueKind == JsonValueKind.Array:
                    // Entries of the array that are not numbers are skipped.
                    foreach (var eq in prop.Value.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.Number))
                        p.Check(c.Equipment.Any(x => x.Equip_ID == eq.GetUInt32()), table, where, $"equipment {eq} is missing");
                    break;
                case "String_ID_Title" or "String_ID_Sub" when prop.Value.ValueKind == JsonValueKind.Number:
                    p.Check(c.HasString(prop.Value.GetUInt32()), table, where, $"string {prop.Value} is missing (the shop shows it)");
                    break;
                default:
                    Walk(p, table, where, prop.Value);
                    break;
            }
        }
    }
}
