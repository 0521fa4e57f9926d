using System.Net;
using System.Text.Json;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>The server's name rule is the game's: banned words are found however they are dressed up,
/// length is what the player sees, and a name must show something.</summary>
public class NameTests
{
    public static readonly TheoryData<string> Refused = new()
    {
        "ｆｕｃｋ",                         // full-width
        "𝐟𝐮𝐜𝐤er",                         // mathematical bold
        "ⓕⓤⓒⓚ",                           // circled
        "f\u0336u\u0336c\u0336k\u0336",   // a combining stroke through each letter
        "fu\u0441k",                       // a Cyrillic es
        "FU\u0421K",                       // and its capital
        "f\u00FCck",                       // an accented letter
        "f\u3164uck",                      // a blank letter between
        "f.u.c.k",
        "sh\u0456t",                       // a Cyrillic i
        "\u3164",                          // nothing visible
        "\u2800\u2800\u2800",
        "\u3164\u115F\uFFA0",
        "a" + new string('\u0301', 63),    // one letter under a tower of marks
        "Kai" + new string('\u0308', 5),
        " Kai",
        "Kai\u3164",
        "Ka  i",
        "abcdefghijklmnopq",               // 17
        "!!!",
    };

    public static readonly TheoryData<string> Accepted = new()
    {
        "Kai", "Zoë", "Vi\u1EC7t", "Nguye\u0302\u0303n", "王小明", "Ana María", "Σοφία", "Дмитрий", "abcdefghijklmnop",
        // Sixteen characters as the player sees them, though 32 UTF-16 units.
        string.Concat(Enumerable.Repeat("e\u0301", 16)),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_dressed_up_banned_word_an_invisible_name_or_a_tower_of_marks_is_refused(string name)
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite);
        var (token, _) = await s.Login("device-names-0001");
        var a = await s.Post("player/name", JsonSerializer.Serialize(new { name }), token);
        Assert.Equal(HttpStatusCode.BadRequest, a.Status);
        Assert.Equal(400, a.ReturnCode);
        var created = await s.Post("player/create", JsonSerializer.Serialize(new { name, avatar = 1, country = "", adminArea = "" }), token);
        Assert.Equal(HttpStatusCode.BadRequest, created.Status);
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public async Task A_name_in_any_language_is_kept_as_it_was_written(string name)
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite);
        var (token, _) = await s.Login("device-names-0002");
        var a = await s.Post("player/name", JsonSerializer.Serialize(new { name }), token);
        Assert.True(a.Status == HttpStatusCode.OK, a.Text);
        Assert.Equal(name, a.Data.GetProperty("name").GetString());
    }
}
