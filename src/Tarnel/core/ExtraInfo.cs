namespace Tarnel;

/// <summary>One key-value entry of a distributor's extra information.</summary>
public sealed class ExtraInfo
{
    public string key = "";
    public string value = "";

    public ExtraInfo() { }

    public ExtraInfo(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
