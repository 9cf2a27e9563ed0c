namespace Tasino.App.Voice;

/// <summary>What asks for the microphone before a voice room is joined (the match host).</summary>
public interface IMicrophoneGate
{
    /// <summary>True when the microphone may be used; otherwise says where to allow it and answers false.</summary>
    bool checkMicrophonePermission();
}
