namespace Tarnel;

/// <summary>What an <see cref="EffectAction"/> needs of an effect component.</summary>
public interface IEffectTween
{
    EffectAction? Action { get; }

    /// <summary>Pushed and not yet finished.</summary>
    bool IsBusy { get; }

    void SetAction(EffectAction action);

    void Push();
}
