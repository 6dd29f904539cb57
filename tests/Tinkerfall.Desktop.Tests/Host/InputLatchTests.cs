using Tinkerfall.Desktop.Host;

namespace Tinkerfall.Desktop.Tests.Host;

public sealed class InputLatchTests
{
    private static readonly Vector2 P = new(100, 200);
    private static readonly Vector2 Q = new(640, 360);

    /// <summary>Events as letters: d/u the button, A/a key A down/up, B/b key B down/up, w one wheel notch, | a poll.</summary>
    private static List<string> Run(string script, Vector2? live = null)
    {
        var latch = new InputLatch();
        var states = new List<string>();
        var frame = new InputState.Frame();
        void Poll()
        {
            frame.Clear();
            latch.Poll(frame, live ?? Q);
            var keys = string.Concat(frame.KeysDown.OrderBy(k => k).Select(k => k.ToString()));
            states.Add((frame.FingerDown[0] ? "D" : "-") + keys + (frame.Wheel != 0 ? $"w{frame.Wheel}" : ""));
        }
        foreach (var c in script)
        {
            switch (c)
            {
                case 'd': latch.Add(HostInputEvent.PointerDown(P)); break;
                case 'u': latch.Add(HostInputEvent.PointerUp(P)); break;
                case 'A': latch.Add(HostInputEvent.KeyDown(Key.A)); break;
                case 'a': latch.Add(HostInputEvent.KeyUp(Key.A)); break;
                case 'B': latch.Add(HostInputEvent.KeyDown(Key.B)); break;
                case 'b': latch.Add(HostInputEvent.KeyUp(Key.B)); break;
                case 'w': latch.Add(HostInputEvent.WheelStep(1)); break;
                case '|': Poll(); break;
            }
        }
        return states;
    }

    [Theory]
    // A click inside one frame is down for one poll, then up.
    [InlineData("du|||", "D,-,-")]
    // Two whole clicks inside one frame are two clicks, one after the other.
    [InlineData("dudu|||||", "D,-,D,-,-")]
    // A held button stays down across polls.
    [InlineData("d|||u||", "D,D,D,-,-")]
    // A key tap between polls is seen once, and a second key waits for its turn only if it comes after a change it would undo.
    [InlineData("Aa|||", "-A,-,-")]
    [InlineData("AaB|||", "-A,-B,-B")]
    [InlineData("AB|ab|", "-AB,-")]
    // A modifier let go before its key (B as Shift, released a hair before A) is still held when A is seen.
    [InlineData("BAba||", "-AB,-")]
    [InlineData("B|Aba||", "-B,-AB,-")]
    // The order between mouse and keys holds: the key pressed after the click comes with the click's release.
    [InlineData("duA|||", "D,-A,-A")]
    [InlineData("dAu|||", "DA,-A,-A")]
    // Wheel notches add up inside a poll and are seen once.
    [InlineData("ww|w||", "-w2,-w1,-")]
    // A release with nothing down and a repeated press change nothing.
    [InlineData("u|dd|u|", "-,D,-")]
    public void Every_press_and_release_is_seen_once_in_order(string script, string polls) =>
        Assert.Equal(polls.Split(','), Run(script));

    [Fact]
    public void A_click_is_shown_where_the_button_went_and_the_finger_then_follows_the_mouse()
    {
        var latch = new InputLatch();
        var frame = new InputState.Frame();
        latch.Add(HostInputEvent.PointerDown(P));
        latch.Add(HostInputEvent.PointerUp(P));
        frame.Clear();
        latch.Poll(frame, Q);
        Assert.Equal(P, frame.FingerPosition[0]);
        frame.Clear();
        latch.Poll(frame, Q);
        Assert.Equal(P, frame.FingerPosition[0]);
        frame.Clear();
        latch.Poll(frame, Q);
        Assert.Equal(Q, frame.FingerPosition[0]);
    }

    [Fact]
    public void Letting_everything_go_releases_what_is_held_after_what_is_queued()
    {
        var latch = new InputLatch();
        var frame = new InputState.Frame();
        latch.Add(HostInputEvent.PointerDown(P));
        latch.Add(HostInputEvent.KeyDown(Key.Space));
        latch.Poll(frame, P);
        latch.ReleaseAll(P);
        frame.Clear();
        latch.Poll(frame, P);
        Assert.False(frame.FingerDown[0]);
        Assert.Empty(frame.KeysDown);
    }

    [Fact]
    public void A_flood_without_polls_keeps_the_newest_events()
    {
        var latch = new InputLatch();
        for (var i = 0; i < InputLatch.Capacity + 10; i++) latch.Add(HostInputEvent.WheelStep(1));
        Assert.Equal(InputLatch.Capacity, latch.Pending);
    }
}
