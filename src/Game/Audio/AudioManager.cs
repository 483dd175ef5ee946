/*
 * Turns an enumeration value into a clip and base volume through two dictionaries and plays it on
 * one of several audio sources. OnCreate must run before anything is played, and it fills the
 * dictionaries first because some sources take their clip from them. Effects, flaps and interface
 * sounds go out as one-shots, with the clip and volume passed on each call. The flying loop and
 * the two wing sounds instead keep a clip on a source of their own, so their methods can ask
 * whether it is still sounding and ignore a repeated request.
 */
using Engine;

namespace Managers;

/// <summary>
/// Plays every sound of the game. On create it loads the effect and interface tables and adds its six
/// audio sources to its own object; callers ask for a sound by its enumeration value.
/// </summary>
public sealed class AudioManager : Component, IOnCreate
{
    /// <summary>
    /// The sources are null until OnCreate has run, so no play or stop method may be called before
    /// it.
    /// </summary>
    AudioSource _soundEffectSource = null!;
    AudioSource _soundEffectSourceFlap = null!;
    AudioSource _uiAudioSource = null!;
    AudioSource _flyingAudioSource = null!;
    AudioSource _wingAddedAudioSource = null!;
    AudioSource _wingCollectedAudioSource = null!;
    readonly Dictionary<SoundEffect, GameAudio> _soundEffects;
    readonly Dictionary<UISound, GameAudio> _uiSounds;

    public AudioManager()
    {
        _soundEffects = new Dictionary<SoundEffect, GameAudio>();
        _uiSounds = new Dictionary<UISound, GameAudio>();
    }

    public void OnCreate()
    {
        // The order matters: LoadAudioSources indexes _soundEffects for three of its sources and
        // would throw KeyNotFoundException on an empty table.
        LoadSounds();
        LoadAudioSources();
    }

    /// <summary>Plays a game effect once on the effect source, whose pitch then stays at <paramref name="pitchSet"/>.</summary>
    public void Play(SoundEffect effect, float volumeMultiplier = 1f, float pitchSet = 1f) =>
        PlayOn(_soundEffectSource, Effect(effect), volumeMultiplier, pitchSet);

    /// <summary>The same on the flap source, so flaps keep their own pitch.</summary>
    public void PlayFlap(SoundEffect effect, float volumeMultiplier = 1f, float pitchSet = 1f) =>
        PlayOn(_soundEffectSourceFlap, Effect(effect), volumeMultiplier, pitchSet);

    /// <summary>
    /// Uses the table's volume alone and leaves the source's pitch as it is; a value with no table
    /// entry throws.
    /// </summary>
    public void Play(UISound sound)
    {
        if (!_uiSounds.TryGetValue(sound, out var audio)) throw new ArgumentOutOfRangeException(nameof(sound), sound, null);
        _uiAudioSource.PlayOneShot(audio.Clip, audio.Volume);
    }

    public void PlayFlyingAudio()
    {
        if (_flyingAudioSource.IsPlaying) return;
        // A fade left over from StopFlyingAudio would go on lowering the volume and then stop the
        // newly started loop.
        Tweens.Kill(_flyingAudioSource);
        // Full volume before it starts, so the loop never opens at a faded level.
        _flyingAudioSource.Volume = 1f;
        _flyingAudioSource.Play();
    }

    public void StopFlyingAudio()
    {
        if (!_flyingAudioSource.IsPlaying) return;
        // The stop waits in the fade's completion callback; stopping here would cut the loop off
        // before it could fade.
        _flyingAudioSource.VolumeTo(0f, 1f).OnComplete(() => _flyingAudioSource.Stop());
    }

    /// <summary>Plays the wing-collected sound, alternating its two clips; a request while it sounds is dropped.</summary>
    public void PlayWingCollectedAudio(float pitch = 1f)
    {
        // Returning here also keeps the clip and pitch from being changed in the middle of a
        // sound.
        if (_wingCollectedAudioSource.IsPlaying) return;
        var collectA = _soundEffects[SoundEffect.CollectA].Clip;
        var collectB = _soundEffects[SoundEffect.CollectB].Clip;
        // The source is created holding CollectA, so the first call picks CollectB, the second
        // CollectA, and so on.
        _wingCollectedAudioSource.Clip = _wingCollectedAudioSource.Clip == collectB ? collectA : collectB;
        _wingCollectedAudioSource.Pitch = pitch;
        _wingCollectedAudioSource.Play();
    }

    public void PlayWingAddedAudio()
    {
        // Clip and volume were set when the source was created, so starting it is enough; requests
        // never overlap or restart it.
        if (!_wingAddedAudioSource.IsPlaying) _wingAddedAudioSource.Play();
    }

    GameAudio Effect(SoundEffect effect) =>
        _soundEffects.TryGetValue(effect, out var audio) ? audio : throw new ArgumentOutOfRangeException(nameof(effect), effect, null);

    /// <summary>
    /// Pitch belongs to the source, not to the one-shot, so it is set before playing. The volume is
    /// a product: CoinCollect at 0.4 with a multiplier of 0.5 plays at 0.2.
    /// </summary>
    static void PlayOn(AudioSource source, GameAudio audio, float volumeMultiplier, float pitchSet)
    {
        source.Pitch = pitchSet;
        source.PlayOneShot(audio.Clip, audio.Volume * volumeMultiplier);
    }

    /// <summary>
    /// An effect or interface sound needs an entry here before it can be played. One clip may serve
    /// two entries at different volumes, as Next does for ShieldHit (0.65) and UISound.Next (0.2).
    /// </summary>
    void LoadSounds()
    {
        Add(SoundEffect.CoinCollect, "Sound/SFX/CoinPickup", 0.4f);
        Add(SoundEffect.WeaponCollect, "Sound/SFX/WeaponCollect", 0.75f);
        Add(SoundEffect.ColorBlob, "Sound/SFX/ColorBlob", 0.75f);
        Add(SoundEffect.WingAdd, "Sound/SFX/WeaponAdd", 0f);
        Add(SoundEffect.SpeedBoost, "Sound/SFX/SpeedBoost", 0.65f);
        Add(SoundEffect.Flying, "Sound/SFX/Flying", 0.85f);
        Add(SoundEffect.Multiplier, "Sound/SFX/Multiplier", 0.55f);
        Add(SoundEffect.FinishLine, "Sound/SFX/FinishLine", 0.75f);
        Add(SoundEffect.Death, "Sound/SFX/FailHit", 0.6f);
        Add(SoundEffect.RingBB, "Sound/SFX/RingBB", 0.7f);
        Add(SoundEffect.RingG, "Sound/SFX/RingG", 0.5f);
        Add(SoundEffect.FallDeath, "Sound/SFX/FallDeath", 0.65f);
        Add(SoundEffect.Success, "Sound/SFX/Success", 0.25f);
        Add(SoundEffect.ShieldHit, "Sound/SFX/Next", 0.65f);
        Add(SoundEffect.Jumper, "Sound/SFX/Jump", 0.65f);
        Add(SoundEffect.Blob, "Sound/SFX/blob", 1f);
        Add(SoundEffect.CollectA, "Sound/SFX/COL_A", 0.6f);
        Add(SoundEffect.CollectB, "Sound/SFX/COL_B", 0.95f);
        Add(SoundEffect.ColorDip, "Sound/SFX/ColorDip", 0.75f);
        Add(SoundEffect.Flap1, "Sound/SFX/Flap1", 0.34f);
        Add(SoundEffect.Flap2, "Sound/SFX/Flap2", 0.34f);
        Add(UISound.Button, "Sound/SFX/ButtonChoice", 1f);
        Add(UISound.Next, "Sound/SFX/Next", 0.2f);
        Add(UISound.Previous, "Sound/SFX/Previous", 0.2f);
        Add(UISound.CoinSpent, "Sound/SFX/CoinSpent", 0.3f);
        Add(UISound.ChestOpen, "Sound/SFX/ChestOpen", 0.6f);
        Add(UISound.KeyWon, "Sound/SFX/KeyWon", 0.45f);
    }

    /// <summary>
    /// Assigning through the indexer means a second entry for the same key replaces the first
    /// instead of throwing.
    /// </summary>
    void Add(SoundEffect effect, string path, float volume) => _soundEffects[effect] = new GameAudio(ResourceLoader.LoadAudioClip(path), volume);
    void Add(UISound sound, string path, float volume) => _uiSounds[sound] = new GameAudio(ResourceLoader.LoadAudioClip(path), volume);

    void LoadAudioSources()
    {
        _soundEffectSource = NewSource(loop: false);
        _soundEffectSourceFlap = NewSource(loop: false);
        _wingCollectedAudioSource = NewSource(loop: false, _soundEffects[SoundEffect.CollectA]);
        _uiAudioSource = NewSource(loop: false);
        _flyingAudioSource = NewSource(loop: true, _soundEffects[SoundEffect.Flying]);
        _wingAddedAudioSource = NewSource(loop: false, _soundEffects[SoundEffect.WingAdd]);
    }

    /// <summary>
    /// Without audio the source keeps its own volume and gets no clip, which suits sources fed by
    /// PlayOneShot; with audio it is ready for a bare Play.
    /// </summary>
    AudioSource NewSource(bool loop, GameAudio? audio = null)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.Loop = loop;
        if (audio != null)
        {
            source.Clip = audio.Clip;
            source.Volume = audio.Volume;
        }
        return source;
    }
}
