using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Featherfall.Bench;

/// <summary>
/// Listens in process to the runtime's allocation ticks (one about every 100 KB allocated, naming the type whose
/// allocation crossed the mark) and sums the bytes each tick stands for by type, for the frame thread only and only
/// after <see cref="Start"/>; a sample, so rare small allocations may not show.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const string TickEvent = "GCAllocationTick_V4";

    private readonly Dictionary<string, (long Bytes, int Ticks)> byType = [];
    private readonly object gate = new();
    private DateTime from = DateTime.MaxValue;
    private DateTime until = DateTime.MaxValue;
    private long threadId = -1;

    /// <summary>Counts the ticks of the calling thread from now on.</summary>
    public void Start()
    {
        lock (gate)
        {
            threadId = OsThreadId();
            from = DateTime.UtcNow;
        }
    }

    /// <summary>Counts no tick made from now on.</summary>
    public void Stop()
    {
        lock (gate) until = DateTime.UtcNow;
    }

    /// <summary>Waits for the runtime to hand over the ticks still buffered and prints the top rows.</summary>
    public void Print(long frames, int rows = 25)
    {
        // Ticks reach the listener a little late; a quiet second lets the last ones in.
        Thread.Sleep(1500);
        List<(string Type, long Bytes, int Ticks)> table;
        lock (gate) table = byType.Select(p => (p.Key, p.Value.Bytes, p.Value.Ticks)).OrderByDescending(r => r.Bytes).ToList();
        var total = table.Sum(r => r.Bytes);
        Console.WriteLine($"  sampled allocation by type (frame thread, after warm-up): {total / (double)Math.Max(1, frames):F1} bytes / frame in {table.Sum(r => r.Ticks)} ticks");
        Console.WriteLine($"    {"bytes",12} {"/ frame",9} {"share",6} {"ticks",6}  type");
        foreach (var (type, bytes, ticks) in table.Take(rows))
            Console.WriteLine($"    {bytes,12} {bytes / (double)Math.Max(1, frames),9:F1} {100.0 * bytes / Math.Max(1, total),5:F1}% {ticks,6}  {type}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != TickEvent || e.Payload is null || e.PayloadNames is null) return;
        var amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")]);
        var type = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
        lock (gate)
        {
            if (e.TimeStamp < from || e.TimeStamp > until || threadId >= 0 && e.OSThreadId != threadId) return;
            byType[type] = byType.TryGetValue(type, out var row) ? (row.Bytes + amount, row.Ticks + 1) : (amount, 1);
        }
    }

    // The runtime reports operating-system thread ids; without one (not Linux) every thread counts.
    private static long OsThreadId()
    {
        try { return OperatingSystem.IsLinux() ? Gettid() : -1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int Gettid();
}
