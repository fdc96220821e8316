/*
 * Tallies runtime allocation events by type name through the event-tracing callbacks; the field
 * initializer runs before the base constructor, which may already report existing sources.
 */
using System.Diagnostics.Tracing;
namespace Bench;
/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type.</summary>
internal sealed class AllocListener : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Prefix match, because the runtime appends a version suffix to the event name.
        if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            var name = e.Payload?[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
            // Events can arrive on several threads.
            lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
        }
    }
}
