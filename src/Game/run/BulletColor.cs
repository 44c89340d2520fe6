/// <summary>A bullet's colour; as an integer also a block's colour and the index of its sprite.</summary>
public enum BulletColor
{
    Red = 0,
    Blue = 1,
    Yellow = 2,
    Green = 3,
    Other = 4,
}
