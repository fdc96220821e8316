namespace Mvc;

public interface IPresenterEvents
{
    /// <summary>Called once a frame.</summary>
    void Update();
}
