using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// A short message in a dark pill near the bottom of the screen, above everything, that fades out by itself
/// after a few seconds of real time (a paused game does not keep it up). A new message replaces the one showing.
/// </summary>
public static class Toast
{
    public const float DefaultSeconds = 2.5f;

    /// <summary>Canvas sort order: over the house ads and the loading overlay.</summary>
    public const int SortOrder = 1000;

    /// <summary>
    /// Shows <paramref name="message"/> for <paramref name="seconds"/> of real time, in the player's language when the
    /// text catalogue has it (a message with values in it comes already made by <see cref="Texts.Format"/>).
    /// </summary>
    public static void Show(string message, float seconds = DefaultSeconds)
    {
        var rt = Runtime.Current;
        var view = Find(rt) ?? Create();
        view.Show(Texts.Pick(message), seconds);
        rt.Log.Info($"toast: {message}");
    }

    /// <summary>The message on the screen now, or null.</summary>
    public static string? Showing => Runtime.HasCurrent && Find(Runtime.Current) is { IsShowing: true } v ? v.Message : null;

    private static ToastView? Find(Runtime rt)
    {
        foreach (var root in rt.Scenes.Survivors.Roots)
            if (root.GetComponent<ToastView>() is { IsDestroyed: false } v) return v;
        return null;
    }

    private static ToastView Create()
    {
        var canvas = UiPieces.Canvas("Toast", SortOrder);
        GameObject.DontDestroyOnLoad(canvas);
        var pill = UiPieces.Rect(canvas.Transform, "Pill", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(760, 64), new Vector2(0, 112));
        UiPieces.Image(pill, UiPieces.Ink.WithAlpha(0.92f));
        var group = pill.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var label = UiPieces.Text(UiPieces.Fill(pill.Transform, "Text", 10), "", 26, UiPieces.Paper, bold: true, translate: false);
        var view = canvas.AddComponent<ToastView>();
        view.Bind(pill, group, label);
        return view;
    }
}

/// <summary>Keeps the toast up for its time, then fades it out over the last <see cref="FadeSeconds"/>.</summary>
internal sealed class ToastView : Behaviour
{
    private const float FadeSeconds = 0.35f;

    private GameObject? _pill;
    private CanvasGroup? _group;
    private Label? _label;
    private float _left;

    public string Message => _label?.Text ?? "";
    public bool IsShowing => _left > 0;

    internal void Bind(GameObject pill, CanvasGroup group, Label label)
    {
        _pill = pill;
        _group = group;
        _label = label;
        pill.SetActive(false);
    }

    public void Show(string message, float seconds)
    {
        if (_label is null || _pill is null) return;
        _label.Text = message;
        _left = Math.Max(0.1f, seconds);
        _pill.SetActive(true);
        if (_group is not null) _group.Alpha = 1;
    }

    protected internal override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        if (_group is not null) _group.Alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        if (_left <= 0) _pill?.SetActive(false);
    }
}
