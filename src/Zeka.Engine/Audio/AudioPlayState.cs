/*
 * Gates a source's clock, which advances only while Playing.
 */
namespace Zeka.Engine.Audio;

internal enum AudioPlayState
{
    /// <summary>
    /// The zero value, so new sources start stopped.
    /// </summary>
    Stopped,
    Playing,
    Paused,
}
