using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>A button of the quit question: Yes quits, No closes the question. Both play the click first.</summary>
public sealed class QuitConfirmButton : Behaviour
{
    public bool quit;

    protected override void Start()
    {
        if (GetComponent<UiButton>() is { } button) button.OnClick.AddListener(Click);
        else Log.Error($"QuitConfirmButton on '{GameObject.Name}' has no button");
    }

    public void Click()
    {
        ButtonClick.play();
        var confirm = GetComponentInParent<QuitConfirm>();
        if (quit) App.Quit();
        else confirm?.Close();
    }
}
