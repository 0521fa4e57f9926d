/*
 * Feeds names to NameRules.Check with a small banned list and compares the verdicts, then checks
 * what NameRules.Clean leaves of names with piled marks or blank letters. The two calls are tested
 * apart, so no verdict here depends on a name having been cleaned first.
 */
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The game's name rule, which its server applies too: banned words however they are dressed up,
/// length as the player sees it, a name that shows nothing, and marks stacked on one character.</summary>
public class NameRulesTests
{
    static readonly List<pbzitem> Banned = [new() { word = "fuck" }, new() { word = "shit" }, new() { word = "傻逼" }, new() { word = "" }];

    /// <summary>
    /// Length goes by visible characters: the seventeen letters a to q are too long, while sixteen
    /// pairs of e and an accent, 32 chars in all, pass. The Ok rows guard the other side, since
    /// folding lookalikes and accents must not refuse ordinary names in other scripts.
    /// </summary>
    public static readonly TheoryData<string, NameRules.Verdict> Cases = new()
    {
        { "ｆｕｃｋ", NameRules.Verdict.Banned },
        { "𝐟𝐮𝐜𝐤er", NameRules.Verdict.Banned },
        { "ⓕⓤⓒⓚ", NameRules.Verdict.Banned },
        { "f\u0336u\u0336c\u0336k\u0336", NameRules.Verdict.Banned },
        { "fu\u0441k", NameRules.Verdict.Banned },
        { "FU\u0421K", NameRules.Verdict.Banned },
        { "f\u00FCck", NameRules.Verdict.Banned },
        { "f\u3164uck", NameRules.Verdict.Banned },
        { "sh\u0456t", NameRules.Verdict.Banned },
        { "你是傻逼", NameRules.Verdict.Banned },
        { "\uFB00uck", NameRules.Verdict.Banned },
        { "\uA730\u1D1C\u1D04\u1D0B", NameRules.Verdict.Banned },
        { "\uA731\u029C\u026A\u1D1B", NameRules.Verdict.Banned },
        { "f\u24E4ck\u2122", NameRules.Verdict.Banned },
        { "\u3164", NameRules.Verdict.Empty },
        { "\u2800\u2800\u2800", NameRules.Verdict.Empty },
        { "\u3164\u115F\uFFA0", NameRules.Verdict.Empty },
        { "abcdefghijklmnopq", NameRules.Verdict.TooLong },
        { "Kai", NameRules.Verdict.Ok },
        { "Vi\u1EC7t", NameRules.Verdict.Ok },
        { "Дмитрий", NameRules.Verdict.Ok },
        { "\uD55C\uAD6D\uC5B4", NameRules.Verdict.Ok },
        { "\u30AC\u30AE", NameRules.Verdict.Ok },
        { string.Concat(Enumerable.Repeat("e\u0301", 16)), NameRules.Verdict.Ok },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_name_gets_its_verdict(string name, NameRules.Verdict verdict) => Assert.Equal(verdict, NameRules.Check(name, Banned));

    [Fact]
    public void A_kept_name_has_no_tower_of_marks_and_no_blank_letters()
    {
        // Of 63 stacked marks the first four stay.
        Assert.Equal("a" + new string('\u0301', 4), NameRules.Clean("a" + new string('\u0301', 63)));
        // Blank letters at either end go, and the two in the middle become one space.
        Assert.Equal("Kai Lee", NameRules.Clean("\u3164Kai\u3164\u3164Lee\u2800"));
    }
}
