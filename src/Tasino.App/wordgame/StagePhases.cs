namespace Tasino.App.WordGame;

/// <summary>Which object of a stage a phase shows.</summary>
public enum StagePart { Intro, Play, End }

/// <summary>What a phase change does: the object it hides, whether the countdown shows, the next phase's length.</summary>
public readonly record struct PhaseChange(int Stage, StagePart Hide, bool CountdownShown, int NextSeconds);

/// <summary>The six stages' phases on one countdown: intro 10 s, then for each stage 60 s of play, 10 s of its end, 5 s of the next intro.</summary>
public static class StagePhases
{
    public const int StageCount = 6;
    public const int FirstIntroSeconds = 10;
    public const int PlaySeconds = 60;
    public const int EndSeconds = 10;
    public const int IntroSeconds = 5;

    /// <summary>The change made when a phase ends with the counter at this value; null for 0 and 19 on (nothing changes).</summary>
    public static PhaseChange? OnEnd(int timerCounter)
    {
        if (timerCounter < 1 || timerCounter > 3 * StageCount) return null;
        int stage = (timerCounter + 2) / 3;
        return (timerCounter - (3 * stage - 2)) switch
        {
            0 => new PhaseChange(stage, StagePart.Intro, true, PlaySeconds),
            1 => new PhaseChange(stage, StagePart.Play, false, EndSeconds),
            _ => new PhaseChange(stage, StagePart.End, false, IntroSeconds),
        };
    }

    /// <summary>"{0:00}:{1:00}", seconds first, then whole minutes.</summary>
    public static string CountdownText(int remainingSeconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", remainingSeconds % 60, remainingSeconds / 60);

    /// <summary>The share of the phase left, 0…1; 0 for a phase of no length.</summary>
    public static float Fill(int remainingSeconds, int durationSeconds) =>
        durationSeconds == 0 ? 0 : Math.Clamp((float)remainingSeconds / durationSeconds, 0, 1);
}
