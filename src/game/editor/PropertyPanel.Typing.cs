using Tinkerfall.Platform;

namespace Tinkerfall.Game;

internal sealed partial class PropertyPanel
{
    public void BeginTyping(PropertyRow r)
    {
        typing = r;
        typed.Clear();
        typed.Append(r.kind == PropertyRow.Kind.Number ? r.Shown : r.get() as string ?? "");
        RefreshValues();
    }

    /// <summary>This frame's keys while a value is being typed: a number takes digits, '-' and '.'; a text letters, Space for '_'.</summary>
    public void TypeKeys()
    {
        if (typing is not { } r) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            typing = null;
            RefreshValues();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            typing = null;
            if (r.kind != PropertyRow.Kind.Number) r.set(typed.ToString());
            else if (!r.TrySetTyped(typed.ToString())) editor.Say($"'{typed}' is not a number.");
            RefreshValues();
            return;
        }
        if (r.kind == PropertyRow.Kind.Number)
        {
            for (var k = Key.D0; k <= Key.D9; k++)
                if (Input.GetKeyDown(k)) typed.Append((char)('0' + (k - Key.D0)));
            if (Input.GetKeyDown(Key.Minus)) typed.Append('-');
            if (Input.GetKeyDown(Key.Period)) typed.Append('.');
            if (Input.GetKeyDown(Key.Backspace) && typed.Length > 0) typed.Length--;
            RefreshValues();
            return;
        }
        var upper = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        for (var k = Key.A; k <= Key.Z; k++)
            if (Input.GetKeyDown(k)) typed.Append((char)((upper ? 'A' : 'a') + (k - Key.A)));
        if (Input.GetKeyDown(Key.Space)) typed.Append('_');
        if (Input.GetKeyDown(Key.Backspace) && typed.Length > 0) typed.Length--;
        RefreshValues();
    }
}
