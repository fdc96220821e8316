namespace Mvc;

public interface IUpdateTarget
{
    /// <summary>Called once a frame with the frame's scaled seconds.</summary>
    void Update(float frameTime);
}
