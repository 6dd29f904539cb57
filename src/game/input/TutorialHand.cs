using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The tutorial's animated hand: it rests at a start point, glides toward a target point, and jumps back every
/// 2.5 s, until the first touch begins; that touch hides the hand's parent, the tutorial overlay, for good.
/// Positions are screen pixels (the hand is an element of the screen-space overlay).
/// </summary>
public sealed class TutorialHand : Behaviour
{
    /// <summary>The length of one cycle: rest, glide, jump back.</summary>
    public const float CycleSeconds = 2.5f;

    public GameObject? startPosition;
    public GameObject? targetPosition;
    public bool targetFromWorld;
    public float startMoveSec = 0.5f;
    private Vector3 targetPos;
    private float secs;

    protected override void Start()
    {
        if (targetPosition is not null)
        {
            if (targetFromWorld)
            {
                var camera = Camera.Main;
                var w = targetPosition.Transform.Position;
                targetPos = camera is null ? w : camera.WorldToScreenPoint(w);
            }
            else
            {
                targetPos = UiPoint.Of(targetPosition);
            }
        }
        _reset();
    }

    /// <summary>Puts the hand back at the start point.</summary>
    public void _reset()
    {
        if (startPosition is not null) UiPoint.Set(GameObject, UiPoint.Of(startPosition));
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (secs > startMoveSec)
        {
            var here = UiPoint.Of(GameObject);
            var t = Math.Clamp(dt, 0f, 1f);
            var xy = Vector2.Lerp(new Vector2(here.X, here.Y), new Vector2(targetPos.X, targetPos.Y), t);
            UiPoint.Set(GameObject, new Vector3(xy, 0));
        }
        secs += dt;
        if (secs > CycleSeconds)
        {
            _reset();
            secs = 0;
        }
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { FingerId: 0, Phase: TouchPhase.Began })
            Transform.Parent?.GameObject.SetActive(false);
    }
}

/// <summary>The screen point of an interface element (its rectangle's pivot), or the position of a plain object.</summary>
internal static class UiPoint
{
    public static Vector3 Of(GameObject o) => o.GetComponent<RectTransform>() is { } r
        ? new Vector3(r.ScreenPosition, 0)
        : o.Transform.Position;

    public static void Set(GameObject o, Vector3 screen)
    {
        if (o.GetComponent<RectTransform>() is { } r) r.ScreenPosition = new Vector2(screen.X, screen.Y);
        else o.Transform.Position = screen;
    }
}
