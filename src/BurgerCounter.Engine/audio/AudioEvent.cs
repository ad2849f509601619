/*
 * Serves as the entry type of RecordingAudioDevice's log, compared by value.
 */
namespace BurgerCounter.Engine;

public readonly record struct AudioEvent(string Kind, string Clip, float Volume, bool Loop);
