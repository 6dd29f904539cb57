using Tinkerfall.Platform;

namespace Tinkerfall.Bench.Harness;

/// <summary>
/// A frame module that writes down the physics steps of every frame (how many, of what length), so the raw
/// engine can later be stepped exactly as often. It does no work of its own beyond a counter.
/// </summary>
public sealed class StepRecorder : IFrameModule
{
    public int StepsThisFrame { get; private set; }
    public float LastStep { get; private set; }

    /// <summary>Call before each frame.</summary>
    public void BeginFrame() => StepsThisFrame = 0;

    void IFrameModule.FixedStep(float dt)
    {
        StepsThisFrame++;
        LastStep = dt;
    }

    public static StepRecorder Install(HeadlessGame game)
    {
        var recorder = new StepRecorder();
        game.Runtime.AddModule(recorder);
        return recorder;
    }
}
