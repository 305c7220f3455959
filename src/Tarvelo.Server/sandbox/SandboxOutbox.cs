using System.Text;
using System.Text.Json;
using Tarvelo.Server.Backend;

namespace Tarvelo.Server.Sandbox;

/// <summary>
/// Stands in for an SMS and mail gateway: every message is appended to a file of the data folder
/// (one JSON object a line) that a tester reads directly or through the loopback outbox page.
/// </summary>
public sealed class SandboxOutbox : ICodeDelivery
{
    private readonly Lock _write = new();
    private readonly TimeProvider _time;
    private long _lastId;

    public SandboxOutbox(string filePath, TimeProvider time)
    {
        FilePath = filePath;
        _time = time;
        _lastId = ReadAll().Select(m => m.Id).DefaultIfEmpty(0).Max();
    }

    public string FilePath { get; }

    public Task DeliverAsync(string channel, string address, string text, CancellationToken ct)
    {
        lock (_write)
        {
            var message = new OutboxMessage(++_lastId, _time.GetUtcNow(), channel, address, text);
            var line = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["id"] = message.Id,
                ["at"] = message.At.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                ["channel"] = message.Channel,
                ["to"] = message.To,
                ["text"] = message.Text,
            }) + "\n";
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                // Live codes sit in this file: only the server's user may read it.
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using var file = new FileStream(FilePath, options);
            file.Write(Encoding.UTF8.GetBytes(line));
        }

        return Task.CompletedTask;
    }

    /// <summary>Every message so far, oldest first; lines that do not read are skipped.</summary>
    public IReadOnlyList<OutboxMessage> ReadAll()
    {
        var list = new List<OutboxMessage>();
        if (!File.Exists(FilePath))
        {
            return list;
        }

        foreach (var line in File.ReadLines(FilePath))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                list.Add(new OutboxMessage(
                    r.GetProperty("id").GetInt64(),
                    DateTimeOffset.Parse(r.GetProperty("at").GetString()!, System.Globalization.CultureInfo.InvariantCulture),
                    r.GetProperty("channel").GetString()!,
                    r.GetProperty("to").GetString()!,
                    r.GetProperty("text").GetString()!));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // A line cut short by a crash: the rest of the file still reads.
            }
        }

        return list;
    }
}
