namespace Tarnel.Fuzz;

/// <summary>One input that broke a contract: which entry point, the input (text or hex) and what happened.</summary>
public sealed record FuzzFinding(string Target, string Input, string Error)
{
    public override string ToString() => $"[{Target}] {Error}\n  input: {Input}";

    /// <summary>What makes two findings the same fault: the entry point, the error's kind and where it was thrown.</summary>
    public string Kind
    {
        get
        {
            var lines = Error.Split('\n');
            var type = lines[0].Split(':')[0];
            if (type.StartsWith("written again", StringComparison.Ordinal) || type.StartsWith("took", StringComparison.Ordinal) ||
                type.StartsWith("allocated", StringComparison.Ordinal)) type = type.Split(' ')[0] + " " + (type.Split(' ').ElementAtOrDefault(1) ?? "");
            return Target + "|" + type + "|" + (lines.Length > 1 ? lines[^1].Trim() : "");
        }
    }
}
