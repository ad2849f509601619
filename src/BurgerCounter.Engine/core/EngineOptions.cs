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
    /// <summary>The device state the host brings (the program opens its data folder on it first); a new one when not given.</summary>
    public Platform? Platform { get; init; }
    /// <summary>The host's seed for the game's random sources; the wall clock at start when not given.</summary>
    public int? Seed { get; init; }
}
