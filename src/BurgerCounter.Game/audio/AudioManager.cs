using System.Collections;

namespace BurgerCounter.Game.Audio;

/// <summary>
/// Music (one track, changed with a fade-out and fade-in) and sound effects on small pools of players that
/// take turns; volumes and mutes live in the local preferences and apply at once.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string BgmKey = "BGM", SfxKey = "SFX", BgmMuteKey = "BGMMute", SfxMuteKey = "SFXMute";
    public const int SfxPoolSize = 5, DirPoolSize = 10;
    private const float FadeStep = 0.08f;

    public AudioSource[] sfxAudio = Array.Empty<AudioSource>();
    public int sfxNumber;
    public AudioSource[] dirAudio = Array.Empty<AudioSource>();
    public int dirNumber;
    public AudioSource? loopSfxAudio;
    public AudioSource? bgmAudio;
    /// <summary>Every clip loaded so far by path (a path without a clip holds none); kept by the running engine, whose registry made the clips.</summary>
    public static Dictionary<string, AudioClip?> audioCache => RunState.Current.audioCache;
    private Coroutine? changeRoutine;
    private readonly WaitForSeconds waitTime005 = new(0.05f);

    public float bgmVolume { get => PlayerPrefs.GetFloat(BgmKey, 1); set => PlayerPrefs.SetFloat(BgmKey, value); }
    public float sfxVolume { get => PlayerPrefs.GetFloat(SfxKey, 1); set => PlayerPrefs.SetFloat(SfxKey, value); }
    public bool isBgmMute { get => PlayerPrefs.GetInt(BgmMuteKey, 0) == 1; set => PlayerPrefs.SetInt(BgmMuteKey, value ? 1 : 0); }
    public bool isSfxMute { get => PlayerPrefs.GetInt(SfxMuteKey, 0) == 1; set => PlayerPrefs.SetInt(SfxMuteKey, value ? 1 : 0); }

    public void Init() { }

    private float MusicTarget => isBgmMute ? 0 : bgmVolume;

    protected override void OnAwake()
    {
        // The players exist from the first moment, so an effect asked for before the first frame still plays.
        sfxAudio = Enumerable.Range(0, SfxPoolSize).Select(_ => gameObject.AddComponent<AudioSource>()).ToArray();
        dirAudio = Enumerable.Range(0, DirPoolSize).Select(_ => gameObject.AddComponent<AudioSource>()).ToArray();
        bgmAudio = gameObject.AddComponent<AudioSource>();
        loopSfxAudio = gameObject.AddComponent<AudioSource>();
    }

    protected override void Start()
    {
        // The music goes quiet while the window is in the background and comes back with the focus.
        Application.focusChanged += OnFocusChanged;
        VolumeChange();
        // The loops may still be in the making; a play waits for its track instead of stalling a frame here.
        foreach (var track in new[] { EAudioBGM.Game, EAudioBGM.Main })
            if (Resources.IsReady("Audio/" + track)) OnLoadAudioClip("Audio/" + track);
    }

    protected override void OnDestroy() => Application.focusChanged -= OnFocusChanged;

    private void OnFocusChanged(bool focused)
    {
        if (bgmAudio != null) bgmAudio.mute = !focused;
    }

    public void VolumeChange()
    {
        float sfx = isSfxMute ? 0 : sfxVolume;
        foreach (var a in sfxAudio) a.volume = sfx;
        foreach (var a in dirAudio) a.volume = sfx;
        if (loopSfxAudio != null) loopSfxAudio.volume = sfx;
        if (bgmAudio != null) bgmAudio.volume = isBgmMute ? 0 : bgmVolume;
    }

    public AudioClip? OnLoadAudioClip(string path)
    {
        if (!audioCache.TryGetValue(path, out var clip))
        {
            clip = Resources.Load<AudioClip>(path);
            audioCache[path] = clip;
        }
        return clip;
    }

    public void PlaySFX(EAudioSFX sfx) => PlaySFX(sfx.ToString());

    public void PlaySFX(string SFXname) => PlayOn(sfxAudio, ref sfxNumber, SFXname);

    public void PlayDIR(EAudioSFX sfx) => PlayDIR(sfx.ToString());

    public void PlayDIR(string DIRname) => PlayOn(dirAudio, ref dirNumber, DIRname);

    private void PlayOn(AudioSource[] pool, ref int turn, string name)
    {
        try
        {
            turn++;
            if (turn >= pool.Length) turn = 0;
            var clip = OnLoadAudioClip("Audio/" + name);
            if (clip == null) return;
            var player = pool[turn];
            player.clip = clip;
            player.loop = false;
            player.Play();
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidOperationException or NullReferenceException)
        {
            Log.Error("AudioManager Error : " + e.Message);
        }
    }

    public void PlayLoopSFX(EAudioSFX sfx) => PlayLoopSFX(sfx.ToString());

    public void PlayLoopSFX(string SFXname)
    {
        if (loopSfxAudio == null) return;
        if (string.IsNullOrEmpty(SFXname)) { loopSfxAudio.Stop(); return; }
        var clip = OnLoadAudioClip("Audio/" + SFXname);
        if (clip == null) return;
        loopSfxAudio.clip = clip;
        loopSfxAudio.loop = true;
        loopSfxAudio.Play();
    }

    public void PlayBGM(EAudioBGM track)
    {
        if (changeRoutine != null) StopCoroutine(changeRoutine);
        changeRoutine = null;
        VolumeChange();
        if (track == EAudioBGM.None) StartCoroutine(StopMusic());
        else changeRoutine = StartCoroutine(ChangeMusic(track));
    }

    public void NoneDelayBGMPlay(EAudioBGM track)
    {
        if (bgmAudio == null) return;
        bgmAudio.volume = isBgmMute ? 0 : bgmVolume;
        if (Resources.IsReady("Audio/" + track)) { SwitchTo(track); return; }
        if (changeRoutine != null) StopCoroutine(changeRoutine);
        changeRoutine = StartCoroutine(SwitchWhenReady(track));
    }

    private IEnumerator SwitchWhenReady(EAudioBGM track)
    {
        while (!Resources.IsReady("Audio/" + track)) yield return null;
        SwitchTo(track);
        changeRoutine = null;
    }

    private void SwitchTo(EAudioBGM track)
    {
        var clip = OnLoadAudioClip("Audio/" + track);
        if (clip == null) { bgmAudio!.Stop(); return; }
        bgmAudio!.clip = clip;
        bgmAudio.loop = true;
        bgmAudio.Play();
    }

    private IEnumerator StopMusic()
    {
        var bgm = bgmAudio!;
        while (true)
        {
            yield return waitTime005;
            if (bgm.volume > 0) bgm.volume = Math.Max(0, bgm.volume - FadeStep);
            if (bgm.volume <= 0) { bgm.Stop(); yield break; }
        }
    }

    private IEnumerator ChangeMusic(EAudioBGM track)
    {
        var bgm = bgmAudio!;
        while (bgm.volume > 0)
        {
            bgm.volume = Math.Max(0, bgm.volume - FadeStep);
            yield return waitTime005;
        }
        while (!Resources.IsReady("Audio/" + track)) yield return null;
        try { SwitchTo(track); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { Log.Error("AudioManager Error : " + e.Message); }
        // The target is read at every step, so a mute or a lower volume set during the fade holds at once.
        while (bgm.volume < MusicTarget)
        {
            bgm.volume = Math.Min(MusicTarget, bgm.volume + FadeStep);
            yield return waitTime005;
        }
        changeRoutine = null;
    }
}
