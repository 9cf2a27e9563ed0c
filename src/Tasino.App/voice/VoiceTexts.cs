namespace Tasino.App.Voice;

/// <summary>The voice set-up's Persian texts.</summary>
public static class VoiceTexts
{
    public const string NoMicrophone = "میکروفنی پیدا نشد؛ صدای دیگران را می‌شنوید";
}
