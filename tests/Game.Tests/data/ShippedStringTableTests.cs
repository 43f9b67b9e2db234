/*
 * Checks the shipped text table for a column per language, for English and Korean texts on each
 * id, and for matching placeholders. The table is parsed once, on first use, and shared by the
 * tests. Holes reduces a text to the set of its argument numbers, which is compared between the
 * two languages and with the arguments expected for certain ids.
 */
using System.Text.RegularExpressions;
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

/// <summary>The shipped "Data/string": every language column, English and Korean for every id, translations that keep their placeholders.</summary>
[Tier(TestTier.Pure)]
public sealed partial class ShippedStringTableTests
{
    private static readonly Lazy<KvCSVParserLanguage> Table = new(() =>
    {
        var table = new KvCSVParserLanguage();
        table.LoadFromText("Data/string", Resources.LoadText("Data/string")!, 0, false);
        return table;
    });

    /// <summary>
    /// Captures only the number and allows a format after it, so {0} and {0:N0} both yield 0.
    /// Braces that do not start with a digit are ignored.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_language_has_its_column()
    {
        // Driven by the enum, so adding a KvLanguage member makes this fail until the table has
        // its column.
        foreach (var language in Enum.GetValues<KvLanguage>())
        {
            Assert.True(Table.Value.HasColumn(language), $"Data/string has no column {language}");
        }
    }

    [Fact]
    public void Every_id_reads_in_English_and_Korean_with_the_same_placeholders()
    {
        var faults = new List<string>();
        foreach (var id in Table.Value.GetKeys())
        {
            var en = Table.Value.GetDataStr(id, "English");
            var ko = Table.Value.GetDataStr(id, "Korean");
            if (string.IsNullOrEmpty(en) || string.IsNullOrEmpty(ko))
            {
                // A missing text is reported here and skips the placeholder comparison, which
                // needs both strings.
                faults.Add($"string {id}: English \"{en}\", Korean \"{ko}\"");
            }
            else if (!Holes(en).SetEquals(Holes(ko)))
            {
                faults.Add($"string {id}: English \"{en}\" and Korean \"{ko}\" differ in placeholders");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // GetKeys must hold no id twice, as a repeated id would leave it unclear which text
        // applies.
        Assert.Equal(Table.Value.GetKeys().Count, Table.Value.GetKeys().Distinct().Count());
    }

    [Theory]
    [InlineData(KvStringID.GOLD)]
    [InlineData(KvStringID.GEM)]
    [InlineData(KvStringID.PARTS)]
    [InlineData(KvStringID.SHIP_LEVEL)]
    public void The_reward_name_ids_have_texts(int id) => Assert.False(string.IsNullOrEmpty(Table.Value.GetDataStr(id, "English")));

    // Texts the screens format: each must exist and take exactly the arguments its screen passes.
    [Theory]
    [InlineData(10191, "0")]
    [InlineData(10235, "0,1")]
    [InlineData(10258, "0,1")]
    [InlineData(10260, "0")]
    [InlineData(10298, "0")]
    [InlineData(10302, "0")]
    [InlineData(80001, "0,1,2,3")]
    [InlineData(90001, "0,1")]
    public void Formatted_texts_take_the_arguments_their_screens_pass(int id, string holes)
    {
        var en = Table.Value.GetDataStr(id, "English");
        Assert.False(string.IsNullOrEmpty(en), $"string {id} has no English text");
        // Set equality fails on a missing argument as well as on an extra one, while order is
        // free: "{1} of {0}" satisfies "0,1".
        Assert.Equal(holes.Split(',').ToHashSet(), Holes(en));
    }

    /// <summary>
    /// Being a set, it counts a repeated placeholder once, so translations may reorder or repeat
    /// arguments without a fault.
    /// </summary>
    private static HashSet<string> Holes(string text) => [.. Placeholder().Matches(text).Select(m => m.Groups[1].Value)];
}
