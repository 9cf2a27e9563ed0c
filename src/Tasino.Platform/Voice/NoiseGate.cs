namespace Tasino.Platform.Voice;

/// <summary>Passes frames whose level reaches the threshold, and keeps passing a little after so words end whole.</summary>
public sealed class NoiseGate(double thresholdDbfs)
{
    private const double HangoverMs = 200;
    private double _openUntilMs = double.NegativeInfinity;

    public double ThresholdDbfs { get; set; } = thresholdDbfs;

    /// <summary>Whether this frame is voiced (it is sent); <paramref name="nowMs"/> is its source time.</summary>
    public bool Pass(ReadOnlySpan<short> frame, double nowMs)
    {
        if (Dbfs(frame) >= ThresholdDbfs)
            _openUntilMs = nowMs + HangoverMs;
        return nowMs <= _openUntilMs;
    }

    public static double Dbfs(ReadOnlySpan<short> frame)
    {
        if (frame.Length == 0)
            return double.NegativeInfinity;
        double sum = 0;
        foreach (var s in frame)
            sum += (double)s * s;
        var rms = Math.Sqrt(sum / frame.Length) / short.MaxValue;
        return rms <= 0 ? double.NegativeInfinity : 20 * Math.Log10(rms);
    }
}
