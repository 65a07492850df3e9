using System.Collections;
using Morvane.Engine;
using Morvane.Game.State;

namespace Morvane.Game.Shell;

/// <summary>
/// Plays music and effects by name. Its children are the sources, one per sound name. At most one music plays,
/// fading in over 4 s and out over 1 s; effects play on fresh copies of their source so they overlap, and a copy
/// goes when its clip has ended. "ambient_bg" plays on its own source. The profile's volumes scale the base ones.
/// </summary>
public sealed class SoundManager : Component
{
    public const float MUSIC_DELAY_FADE_IN = 4.0f;
    public const float MUSIC_FADE_OUT = 1.0f;
    public const string AMBIENT = "ambient_bg";

    public static SoundManager? instance;
    public static string currMusic = "";
    public static Dictionary<string, float> initVolumes = new(StringComparer.Ordinal);

    private readonly HashSet<AudioSource> copies = new();

    internal static void ResetStatics()
    {
        instance = null;
        currMusic = "";
        initVolumes = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    public override void Awake()
    {
        if (!Singleton.Claim(this, ref instance)) return;
        currMusic = "";
        initVolumes = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var child in sceneObject.Children)
        {
            var s = child.GetComponent<AudioSource>();
            if (s != null) initVolumes[child.name] = s.volume;
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Music is any name of at least 5 characters beginning with "music".</summary>
    public static bool IsMusic(string? _name) => _name != null && _name.Length >= 5 && _name.StartsWith("music", StringComparison.Ordinal);

    public static void Play(string _soundName)
    {
        var sm = instance;
        if (sm == null || string.IsNullOrEmpty(_soundName) || _soundName == currMusic) return;
        var source = sm.SourceOf(_soundName);
        if (source == null)
        {
            Log.Info("El sonido " + _soundName + " no se puede parar porque no existe");
            return;
        }
        if (IsMusic(source.clip?.name))
        {
            Stop(currMusic);
            currMusic = _soundName;
            // A music that is not currMusic but still playing is fading out after a stop a moment ago (a booster
            // panel opened and closed at once): it fades back in from where it is instead of going silent.
            bool fadingOut = source.isPlaying;
            Tweens.Kill(source);
            if (!fadingOut) source.volume = 0f;
            if (Player.musicVolume > 0) source.TweenVolume(sm.BaseVolume(_soundName) * Player.musicVolume, MUSIC_DELAY_FADE_IN);
            if (!fadingOut) source.Play();
            return;
        }
        if (_soundName != AMBIENT) source = sm.Copy(source);
        source.volume = Player.fxVolume > 0 ? sm.BaseVolume(_soundName) * Player.fxVolume : 0f;
        source.Play();
        if (_soundName != AMBIENT) sm.StartRoutine(sm.OnCompleteSound(source, source.clip?.length ?? 0f));
    }

    /// <summary>Plays the sound after _delay seconds.</summary>
    public static void Play(string _soundName, float _delay)
    {
        var sm = instance;
        if (sm == null) return;
        sm.StartRoutine(PlayLater(_soundName, _delay));
    }

    private static IEnumerator PlayLater(string _soundName, float _delay)
    {
        yield return new WaitForSeconds(_delay);
        Play(_soundName);
    }

    /// <summary>Stops a sound; music fades out over 1 s. "music" means the music playing now.</summary>
    public static void Stop(string _soundName)
    {
        var sm = instance;
        if (sm == null || string.IsNullOrEmpty(_soundName)) return;
        if (_soundName == "music")
        {
            if (currMusic == "") return;
            _soundName = currMusic;
        }
        var source = sm.SourceOf(_soundName);
        if (source == null)
        {
            Log.Error("El sonido " + _soundName + " no se puede parar porque no existe");
            return;
        }
        if (!source.isPlaying) return;
        if (!IsMusic(source.clip?.name))
        {
            source.Stop();
            return;
        }
        if (currMusic == _soundName) currMusic = "";
        Tweens.Kill(source);
        source.TweenVolume(0f, MUSIC_FADE_OUT).OnComplete(() => OnCompleteFadeOff(source));
    }

    public static void ChangeMusicVolume(float _volume)
    {
        Player.musicVolume = _volume;
        Player.SaveData();
        instance?.ApplyVolume(true, _volume);
    }

    public static void ChangeFxVolume(float _volume)
    {
        Player.fxVolume = _volume;
        Player.SaveData();
        instance?.ApplyVolume(false, _volume);
    }

    private void ApplyVolume(bool _music, float _volume)
    {
        foreach (var child in sceneObject.Children)
        {
            var s = child.GetComponent<AudioSource>();
            if (s == null || copies.Contains(s) || IsMusic(child.name) != _music) continue;
            // The music fading in jumps to the new level; one fading out keeps fading.
            if (_music && child.name == currMusic) Tweens.Kill(s);
            s.volume = BaseVolume(child.name) * _volume;
        }
    }

    /// <summary>Removes an effect copy once its clip has played.</summary>
    public IEnumerator OnCompleteSound(AudioSource _source, float _delay)
    {
        yield return new WaitForSeconds(_delay);
        copies.Remove(_source);
        _source.sceneObject.Destroy();
    }

    public static void OnCompleteFadeOff(AudioSource _source) => _source.Stop();

    public static void OnCompleteFadeOn(AudioSource _source) { }

    private AudioSource? SourceOf(string _name)
    {
        foreach (var child in sceneObject.Children)
        {
            if (child.name != _name || child.isDestroyed) continue;
            var s = child.GetComponent<AudioSource>();
            if (s != null && !copies.Contains(s)) return s;
        }
        return null;
    }

    private float BaseVolume(string _name) => initVolumes.TryGetValue(_name, out var v) ? v : 1f;

    private AudioSource Copy(AudioSource _source)
    {
        var so = new SceneObject(_source.sceneObject.name, sceneObject);
        var copy = so.AddComponent<AudioSource>();
        copy.clip = _source.clip;
        copy.loop = false;
        copy.mute = _source.mute;
        copies.Add(copy);
        return copy;
    }

    /// <summary>Builds the sound player with one source per sound of the catalogue.</summary>
    public static SceneObject Create()
    {
        var root = new SceneObject("SoundManager");
        foreach (var e in SoundCatalog.ALL)
        {
            var child = new SceneObject(e.name, root);
            var s = child.AddComponent<AudioSource>();
            s.clip = SoundCatalog.ClipOf(e);
            s.volume = e.baseVolume;
            s.loop = e.loop;
        }
        root.AddComponent<SoundManager>();
        return root;
    }
}
