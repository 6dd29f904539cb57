using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>A button of the recording run that takes the player back to the editor.</summary>
public sealed class BackToEditorOnClick : Behaviour
{
    public SolutionRecorder? recorder;

    protected override void Start()
    {
        if (GetComponent<UiButton>() is { } button) button.OnClick.AddListener(() => recorder?.BackToEditor());
    }
}
