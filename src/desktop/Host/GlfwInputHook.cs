using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// Sees every mouse button, key and wheel event of the window as the window library delivers it, before Raylib
/// folds them into once-a-frame states (where a press and release inside one frame cancel out). Each callback
/// first hands the event to Raylib's own, so Raylib's view stays whole, then records it. Letter keys are named by
/// the character the keyboard layout puts on them, so Ctrl+Z is the key marked Z on any Latin layout.
/// </summary>
/// <remarks>
/// The window library is built into Raylib and not exported; <see cref="NativeSymbols"/> finds it on Linux.
/// Elsewhere, or when the check fails, <see cref="TryInstall"/> returns false and the host reads Raylib's queues.
/// One window per process: the callbacks reach the hook through a static.
/// </remarks>
internal static unsafe class GlfwInputHook
{
    private static Action<HostInputEvent, Vector2>? s_sink;
    private static nint s_prevMouse, s_prevKey, s_prevScroll;
    private static delegate* unmanaged[Cdecl]<int, int, nint> s_keyName;
    private static readonly Dictionary<int, Key> s_heldKeys = new();

    public static bool Installed { get; private set; }

    /// <summary>
    /// Chains the callbacks after Raylib's. <paramref name="sink"/> gets each event with the mouse's window point
    /// at that moment (y down).
    /// </summary>
    public static bool TryInstall(Action<HostInputEvent, Vector2> sink)
    {
        if (Installed) return true;
        if (Environment.GetEnvironmentVariable("TINKERFALL_NO_INPUT_HOOK") is "1") return false;
        nint initWindow;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            initWindow = NativeLibrary.GetExport(lib, "InitWindow");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
        var found = NativeSymbols.Find("raylib", "InitWindow", initWindow,
            "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetScrollCallback", "glfwGetKeyName");
        var window = (nint)Raylib.GetWindowHandle();
        if (found is null || window == 0) return false;

        s_sink = sink;
        s_keyName = (delegate* unmanaged[Cdecl]<int, int, nint>)found["glfwGetKeyName"];
        var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found["glfwSetKeyCallback"];
        var setScroll = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found["glfwSetScrollCallback"];
        s_prevMouse = setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        s_prevKey = setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        s_prevScroll = setScroll(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        Installed = true;
        return true;
    }

    private const int Release = 0, Press = 1;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_prevMouse != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_prevMouse)(window, button, action, mods);
        if (button != 0 || action is not (Press or Release)) return;
        Send(action == Press ? HostInputEvent.PointerDown(default) : HostInputEvent.PointerUp(default));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_prevKey != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s_prevKey)(window, key, scancode, action, mods);
        if (action == Press)
        {
            var k = LayoutKey(key, scancode);
            if (k == Key.None) return;
            s_heldKeys[scancode] = k;
            Send(HostInputEvent.KeyDown(k));
        }
        else if (action == Release)
        {
            // The release names the key its press named, even if the layout changed in between.
            if (!s_heldKeys.Remove(scancode, out var k)) k = KeyMap.FromRaylib(key);
            if (k != Key.None) Send(HostInputEvent.KeyUp(k));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (s_prevScroll != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)s_prevScroll)(window, x, y);
        if (y != 0) Send(HostInputEvent.WheelStep((float)y));
    }

    private static void Send(HostInputEvent e)
    {
        try
        {
            s_sink?.Invoke(e, Raylib.GetMousePosition());
        }
        catch (Exception)
        {
            // An exception must not unwind into the window library; the event is lost, the game goes on.
        }
    }

    /// <summary>The key as the game names it, from its place and the character the current layout gives it.</summary>
    private static Key LayoutKey(int key, int scancode)
    {
        var physical = KeyMap.FromRaylib(key);
        if (s_keyName == null) return physical;
        return KeyMap.ByLayout(physical, Marshal.PtrToStringUTF8(s_keyName(key, scancode)));
    }
}
