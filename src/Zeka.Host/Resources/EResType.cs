namespace Zeka.Host.Resources;

/// <summary>The kind of object a load request is for; the manager only carries it to the callback.</summary>
public enum EResType
{
    None = 0,
    UI = 1,
    Font = 2,
    GameObject = 3,
    Atlas = 4,
    Texture = 5,
    Sprite = 6,
    Scene = 7,
}
