/*
 * Checks the text form of a class loadout: four whole numbers joined by "&" in the order Primary,
 * Secondary, Perks, Letal, with several loadouts in one text separated by commas. FromString fills
 * an existing loadout and returns whether the read succeeded, and a refused read must leave all
 * four numbers as they were.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Records;

public class PlayerClassLoadoutTests
{
    [Fact]
    public void Text_form_round_trips()
    {
        var loadout = new zq_PlayerClassLoadout { Primary = 5, Secondary = 12, Perks = 3, Letal = 7 };
        var copy = new zq_PlayerClassLoadout();

        Assert.Equal("5&12&3&7", loadout.ToString());
        Assert.True(copy.FromString(loadout.ToString()));
        Assert.Equal((5, 12, 3, 7), (copy.Primary, copy.Secondary, copy.Perks, copy.Letal));
    }

    [Theory]
    [InlineData("1&x&3&4")]
    [InlineData("1&2&3")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1&2&3&4.5")]
    [InlineData("1&2&3&99999999999")]
    public void Bad_text_leaves_the_loadout_unchanged(string? text)
    {
        using var host = EngineHost.ForTests();
        using var log = Log.Capture();
        var loadout = new zq_PlayerClassLoadout();

        Assert.False(loadout.FromString(text));
        // A new loadout holds 0, 1, 2, 3. "1&2&3&4.5" has three good numbers before the bad one,
        // so this fails if any is assigned before the whole text has been parsed.
        Assert.Equal((0, 1, 2, 3), (loadout.Primary, loadout.Secondary, loadout.Perks, loadout.Letal));
        Assert.NotEmpty(log.Warnings);
    }

    [Theory]
    [InlineData(0, 0, 1, 2, 3)]
    [InlineData(1, 4, 5, 6, 7)]
    public void Entry_of_a_list_is_read(int index, int primary, int secondary, int perks, int letal)
    {
        // 9 does not occur in the list, so a number that was not overwritten would show.
        var loadout = new zq_PlayerClassLoadout { Primary = 9, Secondary = 9, Perks = 9, Letal = 9 };

        Assert.True(loadout.FromString("0&1&2&3,4&5&6&7", index));
        Assert.Equal((primary, secondary, perks, letal), (loadout.Primary, loadout.Secondary, loadout.Perks, loadout.Letal));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Index_past_the_list_changes_nothing(int index)
    {
        using var host = EngineHost.ForTests();
        var loadout = new zq_PlayerClassLoadout { Primary = 9 };

        Assert.False(loadout.FromString("0&1&2&3,4&5&6&7", index));
        Assert.Equal(9, loadout.Primary);
    }
}
