using System.Formats.Nrbf;
using System.Reflection;

namespace Tarnel;

/// <summary>
/// A value holder that notifies its subscribers, newest first, when the value changes. A subscriber that throws
/// is logged and removed; one whose target is a destroyed scene component is removed without a call. The subscriber
/// list is locked, the value is not: set it on the main thread. Persisted as one member, "Value".
/// </summary>
[Serializable]
public class DataBind<T> : IDataModel, ISerializedMembers, INrbfReadable
{
    private T _data;
    private readonly List<Action<T>> OnChange;
    private readonly Lock objLock;

    private static readonly PropertyInfo[] _properties = typeof(DataBind<T>).GetProperties((BindingFlags)AbstractData.BindingFlag);

    /// <summary>A holder of <c>default(T)</c>.</summary>
    public DataBind() : this(default!)
    {
    }

    /// <summary>A holder of <paramref name="initialValue"/>; nobody is notified of it.</summary>
    public DataBind(T initialValue)
    {
        OnChange = new List<Action<T>>();
        objLock = new Lock();
        _data = initialValue;
    }

    /// <summary>The value; setting a value that differs (by <see cref="EqualityComparer{T}.Default"/>) notifies the subscribers, an equal one does nothing.</summary>
    public T Value
    {
        get => _data;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_data, value)) return;
            SetValueAndForceNotify(value);
        }
    }

    /// <summary>Sets the value and notifies the subscribers even when it equals the old one.</summary>
    public void SetValueAndForceNotify(T value)
    {
        SetValueOnly(value);
        RaiseEvent();
    }

    /// <summary>Sets the value without notifying anyone.</summary>
    public void SetValueOnly(T value) => _data = value;

    /// <summary>Calls every subscriber with the current value, the most recently added first.</summary>
    public void RaiseEvent()
    {
        lock (objLock)
        {
            for (var i = OnChange.Count - 1; i >= 0; i--)
            {
                if (i >= OnChange.Count) continue;
                var callback = OnChange[i];
                try
                {
                    // A destroyed scene component reports that it equals nothing.
                    if (callback.Target is { } target && target.Equals(null))
                    {
                        OnChange.RemoveAt(i);
                        continue;
                    }
                    callback(_data);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    if (i < OnChange.Count && ReferenceEquals(OnChange[i], callback)) OnChange.RemoveAt(i);
                    else OnChange.Remove(callback);
                }
            }
        }
    }

    /// <summary>Adds the subscriber and calls it at once with the current value.</summary>
    public void Subscribe(Action<T>? onChange)
    {
        SubscribeOnChange(onChange);
        onChange?.Invoke(_data);
    }

    /// <summary>Adds the subscriber unless an equal one (same target and method) is there already.</summary>
    public void SubscribeOnChange(Action<T>? onChange)
    {
        if (onChange == null) return;
        bool exists;
        lock (objLock) exists = OnChange.Contains(onChange);
        if (exists) return;
        lock (objLock) OnChange.Add(onChange);
    }

    internal int CountSubscribers()
    {
        lock (objLock) return OnChange.Count;
    }

    /// <summary>The public properties of this holder type (for the JSON and data layers).</summary>
    public PropertyInfo[] GetProperties() => _properties;

    /// <summary>Writes the value as the member "Value".</summary>
    public void GetObjectData(SerializedMemberList info)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.AddValue(nameof(Value), _data, typeof(T));
    }

    void INrbfReadable.ReadMembers(ClassRecord record, NrbfObjectReader reader)
    {
        try
        {
            Value = (T)reader.ReadMember(record, nameof(Value), typeof(T))!;
        }
        catch (NrbfMemberException)
        {
            Log.Warning("Can't Serialization: " + nameof(Value));
        }
    }

    /// <summary>The value's text, "" for null.</summary>
    public override string ToString() => _data?.ToString() ?? "";
}
