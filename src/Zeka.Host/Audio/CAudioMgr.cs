/*
 * Keeps one music source and two lists of running effects, flat and 3D, with a record for each
 * effect until it ends. Init comes first, because it creates the music source and the pool that
 * effects are drawn from. The sound methods share StartSound, which applies the limits and
 * prepares a pooled source; the caller then places it, starts it, lists its record and counts its
 * name. Update walks both lists, hands finished sounds back and lowers those counts. The lists and
 * the name counts have to change together, since the limits are read from them.
 */
using System.Numerics;
using Zeka.Engine.Audio;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Pool;

namespace Zeka.Host.Audio;

/// <summary>
/// The game's music and sound effects: one track at a time on the music source, effects on pooled
/// sound objects, flat or placed in the world (fixed, or following an object). Clips come from the
/// bundles "music_" + name and "sound_" + name. Two switches mute music and sounds; limits keep one
/// effect from piling up.
/// </summary>
public sealed class CAudioMgr : CMgrBase
{
    private const string SoundPoolName = "soundObject";
    private const string MusicBundlePrefix = "music_";
    private const string SoundBundlePrefix = "sound_";
    private const int MaxCachedBundleNames = 256;

    private static CAudioMgr? m_Instance;

    private readonly Dictionary<string, string> m_SoundBundleNames = new(StringComparer.Ordinal);
    private List<CAudioInfo> m_AudioList = new();
    private List<CAudioInfo> m_Audio3DList = new();
    /// <summary>
    /// Counts listed sounds by name, 2D and 3D together. An entry that falls to 0 stays in the map.
    /// </summary>
    private Dictionary<string, int> m_SoundsMap = new(StringComparer.Ordinal);
    private AudioSource? m_BGMusicPlayer;
    /// <summary>
    /// Empty means that no track is set. Any other value also marks a "music_" bundle to be given
    /// back on the next change or stop.
    /// </summary>
    private string m_CurBGMusicName = string.Empty;
    private Transform? m_SoundRoot;
    private float m_MusicInitVolume = 1f;
    /// <summary>
    /// The volume in effect, either m_MusicInitVolume or 0. It is kept apart so that switching back
    /// on can restore the initial level; the sound pair works the same way.
    /// </summary>
    private float m_MusicVolume = 1f;
    private float m_SoundInitVolume = 1f;
    private float m_SoundVolume = 1f;
    private bool m_MusicSwitch = true;
    private bool m_SoundSwitch = true;
    private int m_Counter;
    private int m_SameSoundMaxCount = 5;
    private int m_TotalSoundMaxCount = 999;

    /// <summary>The one manager; the first access makes its node "CAudioMgr" under "MgrRoot".</summary>
    public static CAudioMgr Instance => GetOrCreateNode(ref m_Instance, "CAudioMgr");

    public bool musicSwitch
    {
        get => m_MusicSwitch;
        set
        {
            m_MusicSwitch = value;
            m_MusicVolume = value ? m_MusicInitVolume : 0f;
            // The track is only silenced, not paused, so it runs on while the switch is off.
            // Without a player the volume is still stored, and PlayMusic applies it later.
            if (m_BGMusicPlayer != null)
            {
                m_BGMusicPlayer.Volume = m_MusicVolume;
            }
        }
    }

    /// <summary>Off mutes the playing 2D sounds and starts every later sound at 0; playing 3D sounds keep their volume.</summary>
    public bool soundSwitch
    {
        get => m_SoundSwitch;
        set
        {
            m_SoundSwitch = value;
            m_SoundVolume = value ? m_SoundInitVolume : 0f;
            SetAllSoundVolume(m_SoundVolume);
        }
    }

    private static IAudioBundleSource? s_BundleSource;

    /// <summary>Where clips are loaded from and bundles given back; the resource manager unless a test sets another.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    internal static IAudioBundleSource BundleSource
    {
        get => s_BundleSource ?? CResourceMgrAudioSource.Instance;
        set => s_BundleSource = value;
    }

    internal int PlayingSoundCount => m_AudioList.Count;

    internal int Playing3DSoundCount => m_Audio3DList.Count;

    internal AudioSource? MusicPlayer => m_BGMusicPlayer;

    internal IReadOnlyList<CAudioInfo> Sounds => m_AudioList;

    internal IReadOnlyList<CAudioInfo> Sounds3D => m_Audio3DList;

    internal int SameNameCount(string name) => m_SoundsMap.GetValueOrDefault(name);

    internal int Counter
    {
        get => m_Counter;
        set => m_Counter = value;
    }

    /// <summary>
    /// Has to run before anything is played: until then the music methods return without effect
    /// because there is no player, and the pool that StartSound allocates from has not been created
    /// here.
    /// </summary>
    public void Init()
    {
        // Music tracks stream while they play, whatever their size.
        World.Audio.StreamsBundle = static bundle => bundle.StartsWith(MusicBundlePrefix, StringComparison.Ordinal);
        m_AudioList = new List<CAudioInfo>();
        m_Audio3DList = new List<CAudioInfo>();
        m_SoundsMap = new Dictionary<string, int>(StringComparer.Ordinal);
        InitMusicPlayer();
        InitSoundPlayer();
        m_Counter = 0;
        m_MusicVolume = m_MusicInitVolume;
        m_SoundVolume = m_SoundInitVolume;
    }

    public void PlayMusic(string name, bool isLoop)
    {
        // Null is treated as the empty name, which equals m_CurBGMusicName while no track is set,
        // so such a call then returns at once.
        name ??= string.Empty;
        // Asking for the current track again changes nothing: it does not restart, and a different
        // isLoop is ignored. After StopMusic the name is empty, so the same track can be started
        // anew.
        if (name == m_CurBGMusicName || m_BGMusicPlayer == null)
        {
            return;
        }

        if (m_CurBGMusicName.Length > 0)
        {
            string previous = m_CurBGMusicName;
            m_CurBGMusicName = string.Empty;
            // The player lets go of the old clip before the bundle that holds it is given back.
            m_BGMusicPlayer.Clip = null;
            BundleSource.UnloadAssetBundle(MusicBundlePrefix + previous);
        }

        AudioClip? clip = LoadAudio(MusicBundlePrefix + name, name);
        m_BGMusicPlayer.Clip = clip;
        m_BGMusicPlayer.Volume = m_MusicVolume;
        m_BGMusicPlayer.Loop = isLoop;
        m_BGMusicPlayer.Play();
        m_CurBGMusicName = name;
    }

    public void StopMusic()
    {
        if (m_BGMusicPlayer == null)
        {
            return;
        }

        m_BGMusicPlayer.Stop();
        if (m_CurBGMusicName.Length > 0)
        {
            BundleSource.UnloadAssetBundle(MusicBundlePrefix + m_CurBGMusicName);
            m_CurBGMusicName = string.Empty;
        }
    }

    public void PauseMusic()
    {
        if (m_CurBGMusicName.Length > 0 && m_BGMusicPlayer != null)
        {
            m_BGMusicPlayer.Pause();
        }
    }

    public void ResumeMusic()
    {
        if (m_CurBGMusicName.Length > 0 && m_BGMusicPlayer != null)
        {
            m_BGMusicPlayer.UnPause();
        }
    }

    public void PlaySound(string name, bool isForce, bool isLoop)
    {
        // A null key would make the dictionary lookups throw.
        name ??= string.Empty;
        AudioSource? source = StartSound(name, isForce, isLoop, m_AudioList);
        if (source is null)
        {
            return;
        }

        // Flat and 3D sounds share one pool, so this source may still carry the blend of 1 from an
        // earlier 3D play.
        source.SpatialBlend = 0f;
        source.Play();
        m_AudioList.Add(CAudioInfo.Allocate(NewUniqueId(), source, false, null));
        CountSound(name);
    }

    /// <summary>A 3D sound that follows <paramref name="trackTarget"/>.</summary>
    public void PlaySound3D(string name, Transform trackTarget, float minDistance, float maxDistance, bool isForce, bool isLoop)
    {
        name ??= string.Empty;
        AudioSource? source = StartSound3D(name, minDistance, maxDistance, isForce, isLoop);
        if (source is null)
        {
            return;
        }

        CAudioInfo info = CAudioInfo.Allocate(NewUniqueId(), source, true, trackTarget);
        // Placed before Play, so that the sound does not begin where the pooled object was last
        // used. With a null target it stays where it is.
        info.UpdatePos();
        source.Play();
        m_Audio3DList.Add(info);
        CountSound(name);
    }

    /// <summary>A 3D sound at the fixed world position <paramref name="targetPos"/>.</summary>
    public void PlaySound3D(string name, Vector3 targetPos, float minDistance, float maxDistance, bool isForce, bool isLoop)
    {
        name ??= string.Empty;
        AudioSource? source = StartSound3D(name, minDistance, maxDistance, isForce, isLoop);
        if (source is null)
        {
            return;
        }

        source.Transform.Position = targetPos;
        source.Play();
        m_Audio3DList.Add(CAudioInfo.Allocate(NewUniqueId(), source, true, null));
        CountSound(name);
    }

    /// <summary>
    /// Without this pass finished sounds would stay listed and counted, and the limits would in
    /// time refuse new ones.
    /// </summary>
    protected override void Update()
    {
        RecycleFinished(m_AudioList, follow: false);
        RecycleFinished(m_Audio3DList, follow: true);
    }

    private static AudioClip? LoadAudio(string abName, string audioName) => BundleSource.LoadAudio(abName, audioName);

    private void InitMusicPlayer()
    {
        var music = new SceneObject("MusicPlayer");
        music.Transform.SetParent(Transform, false);
        m_BGMusicPlayer = music.AddComponent<AudioSource>();
    }

    private void InitSoundPlayer()
    {
        var sounds = new SceneObject("SoundPlayer");
        sounds.Transform.SetParent(Transform, false);
        m_SoundRoot = sounds.Transform;

        var template = new SceneObject("SoundObject");
        template.Transform.SetParent(m_SoundRoot, false);
        template.AddComponent<AudioSource>();
        template.SetActive(false);
        CKelvaneObjectPoolMgr.Instance.CreateKelvaneObjectPool(template, SoundPoolName, 10, 1);
    }

    /// <summary>
    /// Ids run from 1 to 99999, then 0, then 1 again: at 99999 the increment gives 100000, which is
    /// over the bound and becomes 0.
    /// </summary>
    private int NewUniqueId()
    {
        m_Counter++;
        if (m_Counter > 99999)
        {
            m_Counter = 0;
        }

        return m_Counter;
    }

    private void SetAllSoundVolume(float v)
    {
        foreach (CAudioInfo info in m_AudioList)
        {
            if (info.audioSourceCom != null)
            {
                info.audioSourceCom.Volume = v;
            }
        }
    }

    /// <summary>
    /// The name counts are cleared as a whole, because RecycleFinished will no longer meet these
    /// records to lower them one by one.
    /// </summary>
    private void DestroyAllSounds()
    {
        StopAndRecycleAll(m_AudioList);
        StopAndRecycleAll(m_Audio3DList);
        m_SoundsMap.Clear();
        m_AudioList.Clear();
        m_Audio3DList.Clear();
    }

    /// <summary>
    /// Leaves the entries in the list, so the caller must clear it straight after; the records are
    /// already back in their pool and may be handed out again.
    /// </summary>
    private static void StopAndRecycleAll(List<CAudioInfo> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            CAudioInfo info = list[i];
            AudioSource? source = info.audioSourceCom;
            if (source != null)
            {
                source.Stop();
                CKelvaneObjectPoolMgr.Instance.Recycle(SoundPoolName, source.SceneObject);
            }

            CDefaultPool<CAudioInfo>.Instance.Recycle(info);
        }
    }

    private AudioSource? StartSound3D(string name, float minDistance, float maxDistance, bool isForce, bool isLoop)
    {
        AudioSource? source = StartSound(name, isForce, isLoop, m_Audio3DList);
        if (source is null)
        {
            return null;
        }

        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Custom;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        return source;
    }

    /// <summary>
    /// The steps every play shares: the limits (tested before a forced play clears the others), the clip,
    /// and a sound object from the pool under "SoundPlayer" with its source set up; null when refused.
    /// </summary>
    private AudioSource? StartSound(string name, bool isForce, bool isLoop, List<CAudioInfo> limitList)
    {
        // The total is tested against the caller's list alone, the name count across both. Both
        // tests are strict: with a limit of 5, a name counted 5 times still starts and becomes 6,
        // and the next play is refused.
        if (limitList.Count > m_TotalSoundMaxCount
            || (m_SoundsMap.TryGetValue(name, out int same) && same > m_SameSoundMaxCount))
        {
            return null;
        }

        if (isForce)
        {
            // Clears the lists in place, so limitList is still the list the caller adds to. The
            // others are already stopped if the clip or the pooled object then turns out to be
            // missing.
            DestroyAllSounds();
        }

        AudioClip? clip = LoadAudio(SoundBundleName(name), name);
        if (clip is null)
        {
            return null;
        }

        SceneObject? obj = CKelvaneObjectPoolMgr.Instance.Allocate(SoundPoolName);
        if (obj is null)
        {
            return null;
        }

        // RecycleFinished reads this name back to find the count to lower, so it must stay equal
        // to the key that CountSound uses.
        obj.Name = name;
        obj.Transform.SetParent(m_SoundRoot);
        obj.SetActive(true);
        AudioSource source = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = m_SoundVolume;
        source.Loop = isLoop;
        // The source is not playing yet. The caller must start it before the next Update, which
        // would otherwise take a listed, silent source for a finished one.
        return source;
    }

    private void CountSound(string name) =>
        m_SoundsMap[name] = m_SoundsMap.GetValueOrDefault(name) + 1;

    private void RecycleFinished(List<CAudioInfo> list, bool follow)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            CAudioInfo info = list[i];
            if (follow)
            {
                info.UpdatePos();
            }

            AudioSource? source = info.audioSourceCom;
            // A looping source keeps playing, so this pass leaves it listed and counted; a forced
            // play is what clears it.
            if (source != null && source.IsPlaying)
            {
                continue;
            }

            // A sound object destroyed by someone else is only forgotten: there is nothing to give back.
            string soundName = source != null ? source.SceneObject.Name : string.Empty;
            if (m_SoundsMap.TryGetValue(soundName, out int count))
            {
                m_SoundsMap[soundName] = Math.Max(count - 1, 0);
            }

            list.RemoveAt(i);
            if (source != null)
            {
                CKelvaneObjectPoolMgr.Instance.Recycle(SoundPoolName, source.SceneObject);
            }

            CDefaultPool<CAudioInfo>.Instance.Recycle(info);
        }
    }

    // "sound_" + name, made once per name, so that playing a known sound allocates nothing.
    private string SoundBundleName(string name)
    {
        if (!m_SoundBundleNames.TryGetValue(name, out string? bundle))
        {
            // A full cache is emptied whole: the 257th distinct name drops the 256 stored ones and
            // is then the only entry. Dropped names are simply built again when next played.
            if (m_SoundBundleNames.Count >= MaxCachedBundleNames)
            {
                m_SoundBundleNames.Clear();
            }

            bundle = SoundBundlePrefix + name;
            m_SoundBundleNames[name] = bundle;
        }

        return bundle;
    }
}
