using System.Collections;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The spine of one sub-level: its state machine, the count of open objectives, the stars of the current run,
/// the objects Stop brings back and the objects that may not be dragged. (Skeleton: the puzzle-play work fills it in.)
/// </summary>
public sealed class GameController : Behaviour
{
    public static GameController? s;

    public List<GameObject> disabledObjects = new();
    public List<GameObject> nonDragableObjects = new();
    public State state = State.intro;
    public int gameObjective;
    public int totalStars;

    public void play() { if (state == State.start) state = State.play; }
    public void pause() { }
    public void reset() { }
    public IEnumerator gameEnd() { yield break; }
    public void showAds() { }
    public void showNonDragableObjects(Vector3 touchPos) { }
}
