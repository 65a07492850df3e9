namespace Morvane.Engine;

/// <summary>
/// Plays a clip at a volume. The engine keeps the play position (so a one-shot ends after its clip), the host
/// turns it into sound by watching every source each frame.
/// </summary>
public sealed class AudioSource : Component
{
    private static readonly List<AudioSource> all = new();

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }
    /// <summary>Bumped on every Play, so the host can tell a restart from a source that keeps playing.</summary>
    public int playCount { get; private set; }

    public static IReadOnlyList<AudioSource> All => all;

    public override void Awake()
    {
        all.Add(this);
        if (playOnAwake) Play();
    }

    public override void OnDestroy()
    {
        isPlaying = false;
        all.Remove(this);
    }

    public void Play()
    {
        if (clip == null) return;
        time = 0;
        isPlaying = true;
        isPaused = false;
        playCount++;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        time = 0;
    }

    public void Pause() { if (isPlaying) { isPlaying = false; isPaused = true; } }

    public void UnPause() { if (isPaused) { isPlaying = true; isPaused = false; } }

    private void Tick(float _dt)
    {
        if (!isPlaying || clip == null) return;
        time += _dt;
        if (time < clip.length) return;
        if (loop && clip.length > 0) time %= clip.length;
        else { isPlaying = false; time = 0; }
    }

    internal static void TickAll(float _dt)
    {
        for (int i = 0; i < all.Count; i++) all[i].Tick(_dt);
    }

    internal static void ResetAll() => all.Clear();
}
