using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Places an interface element once, at start-up, over a scene object: at the screen point where the main
/// camera sees the object. It does not follow the object afterwards.
/// </summary>
public sealed class positionUItoObject : Behaviour
{
    public GameObject? objPos;

    protected override void Start()
    {
        var camera = Camera.Main;
        if (objPos is null || camera is null) return;
        UiPoint.Set(GameObject, camera.WorldToScreenPoint(objPos.Transform.Position));
    }
}
