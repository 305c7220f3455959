using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Shell;
using Tarvelo.Tests.Api;

namespace Tarvelo.Tests.Account;

/// <summary>The account services over a real request layer whose transport the test answers by hand.</summary>
internal sealed class AccountFixture
{
    public AccountFixture(string appVersion = "1.5")
    {
        Net = new ApiFixture();
        User = new UserController(Net.Api, Net.Screens, Net.Preferences, appVersion, Net.Log);
        Pop = new PopController(Net.Log);
    }

    public ApiFixture Net { get; }

    public UserController User { get; }

    public PopController Pop { get; }

    public MemoryPreferences Prefs => Net.Preferences;

    public FakeScreens Screens => Net.Screens;

    public ManualClock Clock => Net.Clock;

    public Scope Root => Net.Loop.Root;

    public IReadOnlyList<string> LogLines => Net.Log.Lines;

    /// <summary>The TAG of every request sent so far, in order.</summary>
    public IReadOnlyList<string> Tags => Net.Transport.Calls.Select(c => Field(c, "TAG")).ToList();

    /// <summary>The last request sent with <paramref name="tag"/>.</summary>
    public PendingCall Sent(string tag) => Net.Transport.Calls.Last(c => Field(c, "TAG") == tag);

    public int Count(string tag) => Tags.Count(t => t == tag);

    /// <summary>Answers the last request with <paramref name="tag"/> and runs the reply on the loop.</summary>
    public void Reply(string tag, string text)
    {
        Sent(tag).Reply(text);
        Net.Frame();
    }

    public void Fail(string tag)
    {
        Sent(tag).FailWith("Connection refused");
        Net.Frame();
    }

    public void Frame() => Net.Frame();

    /// <summary>A field of a sent request, percent-decoded.</summary>
    public static string Field(PendingCall call, string name)
    {
        var obj = JsonNode.Parse(call.Body)!.AsObject();
        return obj.TryGetPropertyValue(name, out var v) && v is not null ? Uri.UnescapeDataString(v.GetValue<string>()) : "";
    }

    /// <summary>The member names of a sent request, in order, without the four common fields.</summary>
    public static IReadOnlyList<string> FieldNames(PendingCall call) =>
        JsonNode.Parse(call.Body)!.AsObject().Select(p => p.Key).Take(JsonNode.Parse(call.Body)!.AsObject().Count - 4).ToList();

    /// <summary>An "OK" reply carrying <paramref name="record"/> as <c>data[0]</c>.</summary>
    public static string Ok(JsonObject record, string? session = null)
    {
        var reply = new JsonObject { ["status"] = "OK", ["message"] = "", ["data"] = new JsonArray(record) };
        if (session is not null)
        {
            reply["session"] = session;
        }

        return reply.ToJsonString();
    }

    public static string Status(string status, string message, params (string Key, JsonNode? Value)[] extra)
    {
        var reply = new JsonObject { ["status"] = status, ["message"] = message };
        foreach (var (key, value) in extra)
        {
            reply[key] = value;
        }

        return reply.ToJsonString();
    }

    public static JsonElement Element(JsonNode node) => JsonDocument.Parse(node.ToJsonString()).RootElement.Clone();
}
