namespace BurgerCounter.Engine;

/// <summary>Something that can run the game one frame at a time with a given frame time.</summary>
public interface IFrameHost
{
    EngineContext Context { get; }
    QueuedInput Input { get; }
    /// <summary>The frame time used by waits and taps.</summary>
    float FrameStep { get; }
    void Step(float deltaSeconds);
    /// <summary>Writes the last frame as a PNG; false where there is no picture (headless).</summary>
    bool TryScreenshot(string file, out string? error);
}
