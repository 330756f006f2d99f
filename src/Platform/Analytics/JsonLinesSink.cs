using System.Buffers;
using System.Globalization;
using System.Text.Json;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// Appends records as JSON lines to a daily file "{prefix}_{yyyyMMdd}.jsonl" in one folder. <see cref="Write"/>
/// only copies the record into a ring of preallocated slots (no allocation once the slots have grown to the
/// largest parameter count seen, no file access), so any thread may call it from inside a frame; a background
/// thread formats and appends. A folder that cannot be written gives one warning (on the main thread) and the
/// records are dropped; a full ring drops the newest records. Nothing here throws into the caller.
/// </summary>
public sealed class JsonLinesSink : IDisposable
{
    private struct Slot
    {
        public long Ticks;
        public string Kind;
        public string Name;
        public string? Value;
        public Parameter[] Parameters;
        public int Count;
    }

    private readonly string _folder;
    private readonly string _prefix;
    private readonly MainThreadDispatcher? _dispatcher;
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly Slot[] _ring;
    private Slot[] _batch;
    private int _head;
    private int _count;
    private long _dropped;
    private long _written;
    private bool _warned;
    private volatile bool _stopping;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly Utf8JsonWriter _json;

    public JsonLinesSink(string folder, string prefix, MainThreadDispatcher? dispatcher = null, int capacity = 4096, Func<DateTime>? utcNow = null)
    {
        _folder = folder;
        _prefix = prefix;
        _dispatcher = dispatcher;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        _ring = NewSlots(Math.Max(16, capacity));
        _batch = NewSlots(_ring.Length);
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _thread = new Thread(Run) { IsBackground = true, Name = prefix + "-writer" };
        _thread.Start();
    }

    public string Folder => _folder;

    /// <summary>Records given up on: ring full, or the folder could not be written.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Records queued and not yet taken by the writer.</summary>
    public int Pending { get { lock (_gate) { return _count; } } }

    /// <summary>Lines appended so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>The file records of this UTC day go to.</summary>
    public string PathFor(DateTime utc) => Path.Combine(_folder, _prefix + "_" + utc.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + ".jsonl");

    /// <summary>Queues one record; copies the parameters, so the caller may reuse its span at once.</summary>
    public void Write(string kind, string name, string? value, ReadOnlySpan<Parameter> parameters)
    {
        if (_stopping) { return; }
        long ticks = _utcNow().Ticks;
        lock (_gate)
        {
            if (_count == _ring.Length)
            {
                _dropped++;
                return;
            }
            int index = (_head + _count) % _ring.Length;
            ref var slot = ref _ring[index];
            slot.Ticks = ticks;
            slot.Kind = kind;
            slot.Name = name;
            slot.Value = value;
            if (slot.Parameters.Length < parameters.Length) { slot.Parameters = new Parameter[Math.Max(parameters.Length, slot.Parameters.Length * 2)]; }
            parameters.CopyTo(slot.Parameters);
            // Old references past the count are left; they are overwritten before they are read again.
            slot.Count = parameters.Length;
            _count++;
        }
    }

    /// <summary>Writes everything queued so far before returning (quit, tests).</summary>
    public void Flush() => Drain();

    public void Dispose()
    {
        if (_stopping) { return; }
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(2));
        Drain();
        _wake.Dispose();
    }

    private void Run()
    {
        while (!_stopping)
        {
            _wake.WaitOne(100);
            Drain();
        }
    }

    private void Drain()
    {
        lock (_writeGate)
        {
            int n;
            lock (_gate)
            {
                n = _count;
                for (int i = 0; i < n; i++)
                {
                    ref var from = ref _ring[(_head + i) % _ring.Length];
                    ref var to = ref _batch[i];
                    // Swap the parameter arrays so the ring slot gets an array nobody else reads.
                    (to.Parameters, from.Parameters) = (from.Parameters, to.Parameters);
                    to.Ticks = from.Ticks;
                    to.Kind = from.Kind;
                    to.Name = from.Name;
                    to.Value = from.Value;
                    to.Count = from.Count;
                    from.Name = "";
                    from.Value = null;
                }
                _head = (_head + n) % _ring.Length;
                _count = 0;
            }
            if (n == 0) { return; }
            WriteBatch(n);
        }
    }

    private void WriteBatch(int n)
    {
        int start = 0;
        while (start < n)
        {
            // One file per UTC day: a batch that crosses midnight is split.
            var day = new DateTime(_batch[start].Ticks, DateTimeKind.Utc).Date;
            int end = start;
            _buffer.Clear();
            while (end < n && new DateTime(_batch[end].Ticks, DateTimeKind.Utc).Date == day)
            {
                Format(ref _batch[end]);
                end++;
            }
            Append(PathFor(day), end - start);
            start = end;
        }
    }

    private void Format(ref Slot slot)
    {
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("time", new DateTime(slot.Ticks, DateTimeKind.Utc));
        _json.WriteString("kind", slot.Kind);
        _json.WriteString("name", slot.Name);
        if (slot.Value is not null) { _json.WriteString("value", slot.Value); }
        if (slot.Count > 0)
        {
            _json.WriteStartObject("params");
            for (int i = 0; i < slot.Count; i++)
            {
                ref readonly var p = ref slot.Parameters[i];
                switch (p.Kind)
                {
                    case ParameterKind.Long: _json.WriteNumber(p.Name, p.LongValue); break;
                    case ParameterKind.Double:
                        if (double.IsFinite(p.DoubleValue)) { _json.WriteNumber(p.Name, p.DoubleValue); }
                        else { _json.WriteString(p.Name, p.DoubleValue.ToString(CultureInfo.InvariantCulture)); }
                        break;
                    default: _json.WriteString(p.Name, p.TextValue ?? ""); break;
                }
            }
            _json.WriteEndObject();
        }
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
    }

    private void Append(string path, int lines)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file.Write(_buffer.WrittenSpan);
            Interlocked.Add(ref _written, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Interlocked.Add(ref _dropped, lines);
            if (_warned) { return; }
            _warned = true;
            string message = $"records cannot be written to {_folder} ({e.Message}); they are dropped";
            if (_dispatcher is not null) { _dispatcher.Enqueue(() => Log.Warning(message)); }
            else { Console.Error.WriteLine("[Warning] " + message); }
        }
    }

    private static Slot[] NewSlots(int n)
    {
        var slots = new Slot[n];
        for (int i = 0; i < n; i++) { slots[i] = new Slot { Parameters = new Parameter[4], Kind = "", Name = "" }; }
        return slots;
    }
}
