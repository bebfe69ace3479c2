using Zeka.Engine.Audio;
using Zeka.Engine.Scene;
using Zeka.Host.Pool;

namespace Zeka.Host.Audio;

/// <summary>One playing sound: its id, its source and, for a 3D sound that follows an object, that object.</summary>
public sealed class CAudioInfo : IPoolable
{
    private int m_Id = -1;
    private AudioSource? m_AudioSourceCom;
    private bool m_Is3DAudio;
    private Transform? m_TrackTarget;

    public int id => m_Id;

    public AudioSource? audioSourceCom => m_AudioSourceCom;

    public bool is3DAudio => m_Is3DAudio;

    public bool isRecycle { get; set; }

    /// <summary>A record from the pool with every field set.</summary>
    public static CAudioInfo Allocate(int id, AudioSource audio, bool bIs3DAudio, Transform? target)
    {
        CAudioInfo info = CDefaultPool<CAudioInfo>.Instance.Allocate();
        info.m_Id = id;
        info.m_AudioSourceCom = audio;
        info.m_Is3DAudio = bIs3DAudio;
        info.m_TrackTarget = target;
        return info;
    }

    /// <summary>Moves the sound onto its target while both exist; otherwise the sound stays where it is.</summary>
    public void UpdatePos()
    {
        if (m_TrackTarget != null && m_AudioSourceCom != null)
        {
            m_AudioSourceCom.Transform.Position = m_TrackTarget.Position;
        }
    }

    public void OnRecycle()
    {
        m_Id = -1;
        m_AudioSourceCom = null;
        m_Is3DAudio = false;
        m_TrackTarget = null;
    }
}
