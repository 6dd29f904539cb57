using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A fingerprint of the physics state of the loaded scene: every body's object name, activity, position,
/// angle and motion, bit for bit, in scene order. Two runs of the same script must give the same value.
/// </summary>
public static class BodyHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>Call with the run as the thread's current run (inside <see cref="IPlayDriver.With{T}"/>).</summary>
    public static ulong OfActiveScene()
    {
        var h = Offset;
        foreach (var o in Runtime.Current.Scenes.Active.AllObjects())
        {
            if (o.IsDestroyed || o.GetComponent<Rigidbody>() is not { } body) continue;
            foreach (var c in o.Name) h = Mix(h, c);
            h = Mix(h, o.ActiveInHierarchy ? 1u : 0u);
            var p = o.Transform.Position;
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(o.Transform.Angle));
            var v = body.Velocity;
            h = Mix(h, BitConverter.SingleToUInt32Bits(v.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(v.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(body.AngularVelocity));
        }
        return h;
    }

    private static ulong Mix(ulong h, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (value >> (8 * i)) & 0xff;
            h *= Prime;
        }
        return h;
    }
}
