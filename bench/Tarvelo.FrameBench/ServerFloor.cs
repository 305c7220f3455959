using System.Text;
using Tarvelo.Api;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Platform;
using Tarvelo.Engine;

namespace Tarvelo.FrameBench;

/// <summary>
/// The least the game's sign-in screen waits for with the embedded server, no window at all: the
/// server started in this process as the game starts it, then the start-up chain's two requests
/// (game information, offers) sent as the client sends them, one after the other.
/// </summary>
internal static class ServerFloor
{
    /// <returns>Seconds from the process's start to the chain's last answer.</returns>
    public static async Task<double> RunAsync(DateTime processStarted, string dataFolder)
    {
        var settings = DesktopSettings.Read(new Dictionary<string, string?> { ["Data"] = dataFolder });
        using var transport = new HttpTransport();
        var connection = await BackendConnection.OpenAsync(settings).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            _ = transport.WarmUpAsync(connection.BaseUrl, TimeSpan.FromSeconds(2));
            foreach (var form in new[] { Requests.GameData(), Requests.Offers() })
            {
                var filled = form.AddField("gameVersion", "1.0").AddField("device", "bench").AddField("device_id", "bench").AddField("device_os", "linux");
                var body = Encoding.UTF8.GetBytes(APIManager.ConvertFormToJSON(filled).ToJsonString());
                var reply = await transport.Send(new HttpCall("POST", connection.ApiUrl.ToString(), body, "application/json", [])).ConfigureAwait(false);
                if (!reply.Success)
                {
                    throw new InvalidOperationException("the embedded server did not answer: " + reply.Text);
                }
            }

            return (DateTime.UtcNow - processStarted).TotalSeconds;
        }
    }
}
