namespace Tasino.Platform.Voice;

/// <summary>
/// One speaker's decoded samples as they went to the playback stream: the source time of the first sample (the
/// speaker's clock) and when it was written (this machine's <see cref="VoiceClock"/>). Concealed samples are marked.
/// </summary>
public readonly record struct VoicePlayed(string SenderId, double SourceMs, double PlayedMs, short[] Samples, bool Concealed);

/// <summary>Sees what is played, for tests and measurements; called on the voice worker, so it must not block.</summary>
public interface IVoiceSink
{
    void Played(in VoicePlayed block);
}
