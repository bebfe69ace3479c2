/*
 * Names moods with gaps between the values, so number 7 is Angry although it stands third.
 */
namespace Zeka.Scripting.Tests.Fixtures;

public enum Mood
{
    Calm = 0,
    Happy = 3,
    Angry = 7,
}
