using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A puncturing object (a dart, a spike): a puzzle object that hits it and can be punctured is deactivated, in
/// any state; the puzzle object then shows its burst effect and meets its objective itself. Anything else just
/// bounces off.
/// </summary>
public sealed class DisableObjOnCollision : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody?.GameObject ?? collision.Collider.GameObject;
        var status = other.GetComponent<ObjectStatus>();
        if (status is not null && status.disableOnPuncture) other.SetActive(false);
    }
}
