/*
 * Checks how Fa turns Persian and Arabic text into the joined letter forms that a left-to-right
 * renderer can draw. One theory feeds whole strings through faConvert and compares the result
 * character by character. The other tests read the tables boolStorage and charStorage directly and
 * hold them to the pattern of the Unicode presentation forms. No test changes the tables or
 * depends on another.
 */
using Tasino.App.WordGame;

namespace Tasino.App.Tests.WordGame;

public class FaTests
{
    /// <summary>
    /// Casts each code point to one char, so only values up to 0xFFFF come through whole.
    /// </summary>
    private static string Cps(params int[] cps) => new(cps.Select(c => (char)c).ToArray());

    /// <summary>
    /// Expected strings stand in output order, with the last letter of a joined run first. Three
    /// tahs take initial FEC3, medial FEC4 and final FEC2 in reading order, so the output reads
    /// FEC2, FEC4, FEC3.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // case, input, expected output
        { "salam: initial sin, medial lam, final alef, bare meem, reversed", Cps(0x633, 0x644, 0x627, 0x645), Cps(0x645, 0xFE8E, 0xFEE0, 0xFEB3) },
        { "a lone beh stays", Cps(0x628), Cps(0x628) },
        { "beh beh: final then initial, reversed", Cps(0x628, 0x628), Cps(0xFE90, 0xFE91) },
        { "tah takes its own forms", Cps(0x637, 0x637, 0x637), Cps(0xFEC2, 0xFEC4, 0xFEC3) },
        { "zah takes its own forms", Cps(0x638, 0x638, 0x638), Cps(0xFEC6, 0xFEC8, 0xFEC7) },
        { "dad takes its own forms", Cps(0x636, 0x636, 0x636), Cps(0xFEBE, 0xFEC0, 0xFEBF) },
        { "Latin and digits keep their order, digits become Arabic-Indic", "abc 123", "abc " + Cps(0x661, 0x662, 0x663) },
        { "the blank stays with the Latin run", Cps(0x628, 0x628) + " ab", " ab" + Cps(0xFE90, 0xFE91) },
        { "Persian digits and the Arabic comma are reversed one by one", Cps(0x6F1, 0x6F2, 0x60C), Cps(0x60C, 0x6F2, 0x6F1) },
        { "Presentation Forms-A count as other characters", Cps(0xFB56, 0xFB57), Cps(0xFB56, 0xFB57) },
        { "a blank is no neighbour", Cps(0x628, 0x20, 0x628), Cps(0x628, 0x20, 0x628) },
        { "a hamza is no neighbour", Cps(0x628, 0x621, 0x628), Cps(0x628, 0x621, 0x628) },
        { "a diacritic is no neighbour", Cps(0x628, 0x64E, 0x628), Cps(0x628, 0x64E, 0x628) },
        { "empty text", "", "" },
        { "two lines ending with a break: one join, no break after", Cps(0x628) + "\r\n" + Cps(0x628, 0x628) + "\n", Cps(0x628) + "\n" + Cps(0xFE90, 0xFE91) },
        { "a lone carriage return ends a line", "a\rb", "a\nb" },
        { "alef maksura joins both ways", Cps(0x628, 0x649, 0x628), Cps(0xFE90, 0xFBE9, 0xFE91) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Converts_as_the_renderer_needs(string name, string input, string expected) =>
        Assert.True(Fa.faConvert(input) == expected, $"{name}: got {string.Join(' ', Fa.faConvert(input).Select(c => ((int)c).ToString("X4")))}");

    [Fact]
    public void A_missing_text_is_rejected() => Assert.Throws<ArgumentNullException>(() => Fa.faConvert(null!));

    [Fact]
    public void Alef_maksura_is_dual_joining_with_its_own_four_forms()
    {
        // The letter is looked up under its base code point and under its isolated form, and both
        // keys must give the same answer.
        foreach (var key in new[] { 0x0649, 0xFEEF })
        {
            // The first number tells whether the letter joins the one after it, the second whether
            // it joins the one before.
            Assert.Equal([1, 1], Fa.boolStorage[key]);
            // The order is isolated, final, initial, medial. These four codes are not consecutive,
            // which is why the general form rule below skips this letter.
            Assert.Equal([0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9], Fa.charStorage[key]);
        }
    }

    // the 32 letters of the Persian alphabet and alef madda keep their base code point as the base key's isolated form
    private const string KeepsBase = "ابپتثجچحخدذرزژسشصضطظعغکگفقلمنوهیآ";

    [Fact]
    public void Every_one_of_the_82_keys_follows_the_form_rule()
    {
        Assert.Equal(82, Fa.charStorage.Count);
        Assert.Equal(Fa.charStorage.Keys.Order(), Fa.boolStorage.Keys.Order());
        // Keys below 0xFB50 are ordinary letters; the other 41 are their isolated presentation
        // forms.
        var baseKeys = Fa.charStorage.Keys.Where(k => k < 0xFB50).ToList();
        Assert.Equal(41, baseKeys.Count);
        foreach (var cp in baseKeys)
        {
            // The final form directly follows the isolated one, so final minus one gives the
            // isolated code: FE90 for beh leads to FE8F.
            int iso = Fa.charStorage[cp][1] - 1;
            Assert.True(Fa.charStorage.ContainsKey(iso) || cp == 0x0649, $"{cp:X4} has no key for its isolated form {iso:X4}");
            if (cp == 0x0649) continue;
            bool dual = Fa.boolStorage[cp][0] == 1;
            // A letter that joins only backwards reuses its isolated form as initial and its final
            // form as medial. Alef, with FE8D isolated, gives FE8D, FE8E, FE8D, FE8E.
            int[] rule = dual ? [iso, iso + 1, iso + 2, iso + 3] : [iso, iso + 1, iso, iso + 1];
            Assert.Equal(rule, Fa.charStorage[iso]);
            Assert.Equal(Fa.boolStorage[cp], Fa.boolStorage[iso]);
            Assert.Equal(dual ? new[] { 1, 1 } : [0, 1], Fa.boolStorage[cp]);
            // Only the isolated entry may differ between the two keys of a letter: beh has 0628
            // under its base key and FE8F under the other.
            int isolatedOfBase = KeepsBase.Contains((char)cp) ? cp : iso;
            Assert.Equal([isolatedOfBase, .. rule[1..]], Fa.charStorage[cp]);
        }
    }

    /// <summary>
    /// Names the letters outright, because the rule test above takes the joining kind from the
    /// table itself and would accept a letter filed consistently under the wrong kind.
    /// </summary>
    [Fact]
    public void The_letters_of_the_right_joining_row_join_only_backwards()
    {
        foreach (var c in "اآدذرزژوةؤأإ")
            Assert.Equal([0, 1], Fa.boolStorage[c]);
    }
}
