using Tinkerfall.Game;

namespace Tinkerfall.Reliability.Tests.Monkey;

public sealed partial class Monkey
{
    /// <summary>Screens a window can be squeezed to: 1x1, minimised (0x0), a thin strip, portrait, very large.</summary>
    private static readonly (int W, int H)[] OddScreens = [(1, 1), (0, 0), (1280, 1), (1, 720), (320, 200), (720, 1280), (3840, 2160)];

    private readonly bool[] _down = new bool[2];

    /// <summary>Screen rectangles are laid out and checked every this many frames; every other value after every frame.</summary>
    private const int LayoutCheckEvery = 8;

    private void Act()
    {
        var roll = _random.Next(100);
        if (roll < 25) ClickAnyButton();
        else if (roll < 45) Tap(RandomPoint());
        else if (roll < 63) Drag(secondFinger: false);
        else if (roll < 71) Drag(secondFinger: true);
        else if (roll < 76) BackKey();
        else if (roll < 80) Wheel();
        else if (roll < 94) Idle(1 + _random.Next(60));
        else if (roll < 96) Stall();
        else if (roll < 98) Squeeze();
        else Hold();
    }

    private Vector2 RandomPoint() => new(_random.Next(-20, _width + 20), _random.Next(-20, _height + 20));

    /// <summary>One frame through the real loop, then every check.</summary>
    internal void Step(float frameTime = 0)
    {
        if (Fault is not null) return;
        var scene = _game.Runtime.Scenes.Active.Name;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (frameTime > 0) _game.Runtime.RunFrame(frameTime);
            else _game.Frame();
        }
        catch (Exception e)
        {
            Fail($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return;
        }
        Frame++;
        FramesPerScene[scene] = FramesPerScene.GetValueOrDefault(scene) + 1;
        var idle = !_down[0] && !_down[1] && !_game.Runtime.Scenes.IsLoading;
        var ran = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameTicks += ran - started;
        var fault = _game.With(() => Invariants.Check(_game, idle, layout: Frame % LayoutCheckEvery == 0));
        CheckTicks += System.Diagnostics.Stopwatch.GetTimestamp() - ran;
        if (fault is not null) Fail(fault);
    }

    private void Tap(Vector2 p)
    {
        Note($"tap {p}");
        Finger(0, p);
        Step();
        Lift(0);
        Step();
    }

    private void Finger(int finger, Vector2 p)
    {
        _game.Host.SetFinger(finger, p);
        _down[finger] = true;
    }

    private void ReleaseAll()
    {
        for (var f = 0; f < _down.Length; f++) if (_down[f]) Lift(f);
        Step();
    }

    private void Lift(int finger, bool cancelled = false)
    {
        _game.Host.LiftFinger(finger, cancelled);
        _down[finger] = false;
    }

    private void ClickAnyButton()
    {
        var buttons = _game.With(() => _game.Runtime.Scenes.Active.AllObjects().Concat(_game.Runtime.Scenes.Survivors.AllObjects())
            .Where(o => o.ActiveInHierarchy && o.GetComponent<UiButton>() is { IsInteractable: true } && o.GetComponent<RectTransform>() is { IsScaledVisible: true })
            .ToList());
        if (buttons.Count == 0)
        {
            Tap(RandomPoint());
            return;
        }
        var button = buttons[_random.Next(buttons.Count)];
        var centre = _game.With(() => button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Note($"click '{Invariants.Path(button)}' at {centre}");
        Finger(0, centre);
        Step();
        Lift(0);
        Step();
    }

    private void Drag(bool secondFinger)
    {
        var from = RandomPoint();
        var to = RandomPoint();
        var frames = 2 + _random.Next(40);
        Note($"drag {from} -> {to} over {frames} frames{(secondFinger ? " with a second finger" : "")}");
        Finger(0, from);
        Step();
        var other = RandomPoint();
        var secondAt = secondFinger ? _random.Next(frames) : -1;
        for (var i = 1; i <= frames && Fault is null; i++)
        {
            if (i == secondAt) Finger(1, other);
            if (_down[1])
            {
                other += new Vector2(_random.Next(-30, 31), _random.Next(-30, 31));
                _game.Host.SetFinger(1, other);
                if (_random.Next(8) == 0) Lift(1);
            }
            _game.Host.SetFinger(0, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (_down[1]) Lift(1);
        // Now and then the system takes the touch away instead of the finger lifting.
        Lift(0, cancelled: _random.Next(10) == 0);
        Step();
    }

    private void Hold()
    {
        var p = RandomPoint();
        var frames = 60 + _random.Next(120);
        Note($"hold {p} for {frames} frames");
        Finger(0, p);
        for (var i = 0; i < frames && Fault is null; i++) Step();
        Lift(0);
        Step();
    }

    private void BackKey()
    {
        Note("back key");
        _game.Host.HoldKey(Key.Escape);
        Step();
        _game.Host.HoldKey(Key.Escape, false);
        Step();
    }

    private void Wheel()
    {
        var notches = _random.Next(-5, 6);
        Note($"wheel {notches} at the pointer");
        _game.Host.ScrollWheel(notches);
        Step();
    }

    private void Idle(int frames)
    {
        for (var i = 0; i < frames && Fault is null; i++) Step();
    }

    /// <summary>A frame that took two seconds (the machine was busy): the clock caps what it runs.</summary>
    private void Stall()
    {
        Note("a 2 s frame");
        Step(2f);
    }

    /// <summary>The window squeezed or minimised for a while, with input going on, then back to its size.</summary>
    private void Squeeze()
    {
        var (w, h) = OddScreens[_random.Next(OddScreens.Length)];
        var frames = 5 + _random.Next(60);
        Note($"screen {w}x{h} for {frames} frames");
        _game.Host.ScreenWidth = w;
        _game.Host.ScreenHeight = h;
        for (var i = 0; i < frames && Fault is null; i++)
        {
            if (_random.Next(10) == 0)
            {
                Finger(0, new Vector2(_random.Next(Math.Max(1, w)), _random.Next(Math.Max(1, h))));
                Step();
                Lift(0);
            }
            Step();
        }
        _game.Host.ScreenWidth = _width;
        _game.Host.ScreenHeight = _height;
        Step();
    }

    /// <summary>The solution player's input goes through the monkey's checked frames.</summary>
    private sealed class CheckedDriver(Monkey monkey) : IPlayDriver
    {
        private void Check()
        {
            if (monkey.Fault is not null) throw new MonkeyFault(monkey.Fault);
        }

        public void Press(Vector2 screen)
        {
            monkey.Finger(0, screen);
            monkey.Step();
            Check();
        }

        public void MoveTo(Vector2 screen, int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                monkey._game.Host.SetFinger(0, screen);
                monkey.Step();
                Check();
            }
        }

        public void Release()
        {
            monkey.Lift(0);
            monkey.Step();
            Check();
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) monkey.Step();
            Check();
        }

        public bool RunUntil(Func<bool> condition, float maxSeconds)
        {
            var frames = (int)MathF.Ceiling(maxSeconds / monkey._game.FrameTime);
            for (var i = 0; i < frames; i++)
            {
                if (monkey._game.With(condition)) return true;
                monkey.Step();
                Check();
            }
            return monkey._game.With(condition);
        }

        public T With<T>(Func<T> action) => monkey._game.With(action);
    }
}
