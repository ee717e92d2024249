/*
 * Checks how KeyCodes.TryParse turns a key name into a KeyCode: one theory lists names that must
 * parse, the other lists input that must fail.
 */
using TerraRace.Engine.Input;

namespace TerraRace.Engine.Tests.Input;

public class KeyNameTests
{
    [Theory]
    [InlineData("2", KeyCode.Alpha2)]
    [InlineData("0", KeyCode.Alpha0)]
    [InlineData("9", KeyCode.Alpha9)]
    [InlineData("Enter", KeyCode.Enter)]
    [InlineData("Esc", KeyCode.Escape)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("Alpha1", KeyCode.Alpha1)]
    [InlineData("Left", KeyCode.Left)]
    [InlineData("F11", KeyCode.F11)]
    [InlineData("Keypad3", KeyCode.Keypad3)]
    [InlineData("A", KeyCode.A)]
    public void A_key_is_named_by_its_digit_Esc_or_its_own_name(string name, KeyCode expected)
    {
        Assert.True(KeyCodes.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Numbers, padded text and comma lists are here because Enum.TryParse would accept them: "257"
    /// as a raw value, "Enter, Left" as combined members. Names are case-sensitive, and "None"
    /// fails although it names a member.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("257")]
    [InlineData("-5")]
    [InlineData(" 2")]
    [InlineData("esc")]
    [InlineData("enter")]
    [InlineData("None")]
    [InlineData("Enter, Left")]
    [InlineData("Alpha 1")]
    [InlineData("Return")]
    public void Anything_else_is_no_key(string? name)
    {
        Assert.False(KeyCodes.TryParse(name, out var key));
        Assert.Equal(KeyCode.None, key);
    }
}
