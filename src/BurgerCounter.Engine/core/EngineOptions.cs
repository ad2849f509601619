/*
 * Gathers what EngineContext takes in its constructor. Without other choices, the game runs on a
 * real clock with a recording renderer, a recording audio device and queued input.
 */
using System.Numerics;

namespace BurgerCounter.Engine;

public sealed class EngineOptions
{
    public IClock Clock { get; init; } = new RealClock();
    public IRenderer Renderer { get; init; } = new RecordingRenderer();
    public IAudioDevice Audio { get; init; } = new RecordingAudioDevice();
    public IInputSource Input { get; init; } = new QueuedInput();
    public Vector2 DesignSize { get; init; } = new(540, 960);
    /// <summary>The folder that holds the game's content (tables, strings, settings defaults).</summary>
    public string DataRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "data");
}
