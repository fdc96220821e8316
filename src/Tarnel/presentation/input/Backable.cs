using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// One back-key action of an object: registered with the <see cref="BackHandler"/>, it handles one press (the
/// most recent one registered goes first) and is then out of the list until it listens again.
/// </summary>
public sealed class Backable : TarnelComponent
{
    public BackableType type;
    [NonSerialized] public UiEvent OnBackPress = new();
    [NonSerialized] public Action? onBack;
    public bool isAuto;

    public static Backable Subscribe(SceneObject obj, Action? callBack, bool isAuto)
    {
        var b = obj.AddOrGetComponent<Backable>();
        b.onBack = callBack;
        b.isAuto = isAuto;
        if (isAuto && obj.ActiveInHierarchy) b.StartListening();
        return b;
    }

    public static Backable? Unsubscribe(SceneObject obj, bool isRemoveComponent)
    {
        var b = obj.GetComponent<Backable>();
        if (b == null) return null;
        b.StopListening();
        if (isRemoveComponent) Destroy(b);
        return b;
    }

    public void StartListening() => BackHandler.Instance.AddListener(this);

    public void StopListening()
    {
        if (BackHandler.IsAvailabel) BackHandler.Instance.RemoveListener(this);
    }

    public void Execute()
    {
        OnBackPress.Invoke();
        onBack?.Invoke();
    }

    protected override void OnCloned(Component original) => OnBackPress = new UiEvent();

    protected override void Awake()
    {
        if (type != BackableType.Auto) return;
        isAuto = true;
        StartListening();
    }

    protected override void OnEnable()
    {
        if (isAuto) StartListening();
    }

    protected override void OnDisable()
    {
        if (isAuto) StopListening();
    }

    protected override void OnDestroy() => StopListening();
}
