using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Server.Endpoints;

namespace Server.Tests;

/// <summary>The server's own form reader reads every body as the framework's reader does, limits included.</summary>
public sealed class FormBodyTests
{
    private static async Task<string> Reference(byte[] body)
    {
        body = body.ToArray(); // the framework's reader decodes in place
        try
        {
            var fields = await new FormPipeReader(PipeReader.Create(new ReadOnlySequence<byte>(body)))
            {
                ValueCountLimit = FormBody.MaxFields, KeyLengthLimit = FormBody.MaxKeyLength, ValueLengthLimit = FormBody.MaxValueLength,
            }.ReadFormAsync();
            return Show(new FormCollection(fields));
        }
        catch (InvalidDataException) { return "refused"; }
    }

    private static string Show(IFormCollection? form) => form is null
        ? "refused"
        : string.Join(" | ", form.Keys.Order(StringComparer.OrdinalIgnoreCase).Select(k => k.ToLowerInvariant() + "=[" + string.Join(",", form[k].Select(v => v)) + "]"));

    public static TheoryData<string> Bodies => new()
    {
        "User_ID=ab12&session_key=00ff&Platform=GooglePlay",
        "Data=%7B%22list%22%3A%5B1%2C2%5D%7D&User_ID=x",
        "Nickname=%ED%95%9C%EA%B8%80&x=a+b%2Bc",
        "Nickname=한글",                       // raw UTF-8, not escaped
        "a=&b=1&&c=2&",                         // empty value, empty pairs
        "a=1&A=2&a=3",                          // one name in two cases, three values
        "a=b=c",
        "a",                                    // a bare name
        "=b&c=1",                               // an empty name
        "a=%zz&b=%4",                           // escapes that are not two hex digits
        "a=%FF%FE&b=1",                         // escaped bytes that are not UTF-8
        "a=%41%42",
        "%41=1",
        "",
        string.Join("&", Enumerable.Range(0, 32).Select(i => $"k{i}=v")),
        string.Join("&", Enumerable.Range(0, 33).Select(i => $"k{i}=v")),
        new string('k', 64) + "=1",
        new string('k', 65) + "=1",
        string.Concat(Enumerable.Repeat("%41", 30)) + "=1",  // 90 bytes that decode to 30 letters
        "Data=" + new string('v', FormBody.MaxValueLength),
        "Data=" + new string('v', FormBody.MaxValueLength + 1),
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Reads_as_the_framework_reads(string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        Assert.Equal(await Reference(body), Show(await FormBody.ParseAsync(body)));
    }

    [Fact]
    public async Task Raw_bytes_that_are_not_UTF8_read_as_the_framework_reads_them()
    {
        byte[] body = [.. "a="u8, 0xFF, 0xC3, .. "&b=1"u8];
        Assert.Equal(await Reference(body), Show(await FormBody.ParseAsync(body)));
    }
}
