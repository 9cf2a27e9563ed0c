using Tasino.Engine;

namespace Tasino.App.Rooms;

/// <summary>The voice set-up, as far as account loading reaches it: naming the local voice player.</summary>
public partial class DissonanceSetup : Behaviour
{
    public static DissonanceSetup? Instance { get; private set; }

    public VoiceComms dissonanceComms { get; } = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Names the local voice player and enables the voice component.</summary>
    public void setLocalID(string ID)
    {
        dissonanceComms.LocalPlayerName = ID;
        dissonanceComms.enabled = true;
    }

    /// <summary>The voice engine's component: its local player name and whether it runs.</summary>
    public sealed class VoiceComms
    {
        public string LocalPlayerName { get; set; } = "";

        public bool enabled { get; set; }

        public bool IsMuted { get; set; }

        /// <summary>The voice settings last applied (see <see cref="setVoiceConfig"/>).</summary>
        public double[] Settings { get; set; } = [.. DefaultVoiceSettings];
    }
}
