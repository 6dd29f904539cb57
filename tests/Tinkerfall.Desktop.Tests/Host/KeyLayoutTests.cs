using Tinkerfall.Desktop.Host;

namespace Tinkerfall.Desktop.Tests.Host;

public sealed class KeyLayoutTests
{
    [Theory]
    // German: Y and Z swap places; Ctrl+Z is the key marked Z.
    [InlineData(Key.Y, "z", Key.Z)]
    [InlineData(Key.Z, "y", Key.Y)]
    // French: A and Q, Z and W swap; the key right of L types m.
    [InlineData(Key.Q, "a", Key.A)]
    [InlineData(Key.W, "z", Key.Z)]
    [InlineData(Key.None, "m", Key.M)]
    // Upper case names count as their letter.
    [InlineData(Key.E, "E", Key.E)]
    // A layout without Latin letters keeps the keys where the list says they are.
    [InlineData(Key.Z, "я", Key.Z)]
    // Digits stay where they are (French types & on 1), and keys that type nothing keep their name.
    [InlineData(Key.D1, "&", Key.D1)]
    [InlineData(Key.D2, "a", Key.D2)]
    [InlineData(Key.Left, null, Key.Left)]
    [InlineData(Key.Escape, null, Key.Escape)]
    public void Letters_follow_the_layout_and_the_rest_keep_their_place(Key physical, string? typed, Key expected) =>
        Assert.Equal(expected, KeyMap.ByLayout(physical, typed));
}
