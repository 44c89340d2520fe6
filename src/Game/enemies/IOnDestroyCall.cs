/// <summary>Raised by an enemy when its last block is gone; the spawner counts living enemies with it.</summary>
public interface IOnDestroyCall
{
    Action? OnDestroyEvent { get; set; }
}
