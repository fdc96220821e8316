/*
 * Replaces view loading in the presenter tests and logs the arguments of its calls. A path put in
 * Hold before the present gives a pending task, which Release later completes with a new view;
 * other paths complete at once.
 */
using Engine;
using Mvc;

namespace Tarnel.Tests.Presentation.Presenter;

/// <summary>Makes <see cref="FakeView"/>s at once, or, for held paths, when the test releases them.</summary>
internal sealed class FakeViewFactory : IViewFactory
{
    private readonly Dictionary<string, TaskCompletionSource<IView>> _held = new();

    public List<(string Path, int Layer, int ZIndex, int Order, PresentOptions Options)> Calls { get; } = new();
    public List<FakeView> Views { get; } = new();
    public HashSet<string> Hold { get; } = new();
    public bool ReturnNull { get; set; }

    public Task<IView> CreateViewAsync(string templatePath, int layer, int zIndex, int order, PresentOptions options, Transform? parent)
    {
        Calls.Add((templatePath, layer, zIndex, order, options));
        // Tested before Hold, so a held path gets null at once too, and nothing is added to Views.
        if (ReturnNull) return Task.FromResult<IView>(null!);
        if (!Hold.Contains(templatePath)) return Task.FromResult<IView>(Make(templatePath));
        var tcs = new TaskCompletionSource<IView>();
        _held[templatePath] = tcs;
        return tcs.Task;
    }

    /// <summary>Finishes the held load of <paramref name="path"/>; returns its view.</summary>
    public FakeView Release(string path)
    {
        // Needs an earlier held request for the same path: the entry is removed here, so releasing
        // without one, or twice, fails on the null source.
        var view = Make(path);
        _held.Remove(path, out var tcs);
        tcs!.SetResult(view);
        return view;
    }

    private FakeView Make(string path)
    {
        var view = new FakeView(path);
        Views.Add(view);
        return view;
    }
}
