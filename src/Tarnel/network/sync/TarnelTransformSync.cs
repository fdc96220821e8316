using Engine;

namespace Tarnel;

/// <summary>
/// Streams one transform value of a networked view: with authority it sends the value at most
/// <see cref="syncRate"/> times a second when it moved more than <see cref="movementThreshold"/> since the last send;
/// a received value is approached step by step.
/// </summary>
[Serializable]
public abstract class TarnelTransformSync<T> where T : struct
{
    public bool SynchronizeEnabled = true;
    public float syncRate = 30f;
    public float movementThreshold = 0.001f;

    [NonSerialized] protected T m_NetworkValue;
    [NonSerialized] protected float m_nextActionTime;
    [NonSerialized] protected T lastValue;
    [NonSerialized] protected TarnelNetworkIdentity? networkView;
    [NonSerialized] protected TarnelTransformView? transformView;
    [NonSerialized] protected TarnelTransformChildView? childView;
    [NonSerialized] protected bool isNetworkValueChange;
    [NonSerialized] private bool _hasLastValue;

    public abstract T DefaultValue { get; }

    public abstract byte Key { get; }

    /// <summary>One step of the approach from <paramref name="current"/> toward the received value.</summary>
    public abstract T StepToward(T current);

    /// <summary>The value to apply this frame: the approach while one runs, else <paramref name="current"/> (sent when due and changed).</summary>
    public virtual T Advance(T current)
    {
        if (isNetworkValueChange)
        {
            var next = StepToward(current);
            lastValue = next;
            _hasLastValue = true;
            if (!IsChange(current, next)) isNetworkValueChange = false;
            return next;
        }
        // The first value seen is the one every client got with the object.
        if (!_hasLastValue)
        {
            lastValue = current;
            _hasLastValue = true;
        }
        float now = Time.Elapsed;
        if (now >= m_nextActionTime)
        {
            m_nextActionTime = now + 1f / Math.Max(syncRate, 1e-3f);
            if (networkView != null && networkView.HasAuthority && IsChange(lastValue, current))
            {
                if (childView != null) childView.MergeData(Key, Serialize(current));
                else transformView?.MergeData(Key, Serialize(current));
                lastValue = current;
            }
        }
        return current;
    }

    public abstract bool IsChange(T oldValue, T newValue);

    public abstract object Serialize(T value);

    /// <summary>The value in <paramref name="value"/>; throws <see cref="InvalidCastException"/> when it holds none.</summary>
    public abstract T Deserialize(object? value);

    public void Init(TarnelNetworkIdentity? identity, TarnelTransformView view)
    {
        networkView = identity;
        transformView = view;
        childView = null;
        m_NetworkValue = DefaultValue;
    }

    public void Init(TarnelNetworkIdentity? identity, TarnelTransformChildView view)
    {
        networkView = identity;
        childView = view;
        transformView = null;
        m_NetworkValue = DefaultValue;
    }

    /// <summary>Starts approaching a received value; a value of the wrong kind is logged and ignored.</summary>
    public void OnNetworkDeserializeData(object? value)
    {
        try
        {
            m_NetworkValue = Deserialize(value);
            isNetworkValueChange = true;
        }
        catch (InvalidCastException e)
        {
            Log.Warning("[" + GetType().Name + "] Received value ignored: " + e.Message);
        }
    }

    protected static float Delta => Time.DeltaTime;
}
