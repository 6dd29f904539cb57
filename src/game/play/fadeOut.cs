using System.Collections;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// An interface image that flashes red and fades away each time it is shown, then hides itself: 0.5 s held,
/// then six steps of 0.05 s, 0.8 s in all. The colour is always pure red, whatever the image's own colour.
/// </summary>
public sealed class fadeOut : Behaviour
{
    private UiImage? img;

    protected override void OnEnable()
    {
        img = GetComponent<UiImage>();
        StartCoroutine(Fade());
    }

    private IEnumerator Fade()
    {
        var a = 1f;
        if (img is not null) img.Color = new Color(1, 0, 0, 1);
        yield return new WaitForSeconds(0.5f);
        while (a > 0)
        {
            if (img is not null) img.Color = new Color(1, 0, 0, a);
            a -= 0.2f;
            yield return new WaitForSeconds(0.05f);
        }
        GameObject.SetActive(false);
    }
}
