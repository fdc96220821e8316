namespace Mvc;

/// <summary>Something that calls its presenters once a frame.</summary>
public interface IPresenterEventSource
{
    void AddPresenter(IPresenterEvents presenter);

    void RemovePresenter(IPresenterEvents presenter);
}
