using System.Net;
using System.Text;
using Vimbledrop.Server;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>The service under floods: each device is held to its share, quiet players behind a busy address are not, and an address adds only so many players.</summary>
public class FloodGuardTests
{
    private static string Ask(string device, int score = 1) => $"{{\"device_id\":\"{device}\",\"name\":\"a\",\"score\":{score}}}";

    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false, MaxConnectionsPerServer = 64 });

    private static async Task<int> PostAsync(string baseUrl, string path, string json, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + path)
        {
            Content = new FormUrlEncodedContent([new("params", Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))]),
        };
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await Client.SendAsync(request);
        return (int)response.StatusCode;
    }

    [Fact]
    public void Each_device_has_its_share_and_only_devices_met_for_the_first_time_count_against_the_address()
    {
        using var w = new ServiceWorld(options: new ServiceOptions { DevicePerSecond = 1, DeviceBurst = 3, AddressPerSecond = 1, AddressBurst = 8, NewPlayersPerHour = 0, RatePeriod = TimeSpan.FromMinutes(5) });
        var busy = Enumerable.Range(0, 4).Select(_ => w.Post("ZembraRank/getRank", Ask("busy")).Status).ToList();
        Assert.Equal([200, 200, 200, 429], busy);
        Assert.Equal(200, w.Post("ZembraRank/getRank", Ask("quiet")).Status);
        // Six more devices met for the first time spend what is left of the address's share…
        var fresh = Enumerable.Range(0, 7).Select(i => w.Post("ZembraRank/getRank", Ask("new" + i)).Status).ToList();
        Assert.Equal([200, 200, 200, 200, 200, 200, 429], fresh);
        Assert.Contains("\"status\":429", w.Post("ZembraRank/getRank", Ask("new9")).Body);
        // … and the quiet device, met before, still has its own.
        Assert.Equal(200, w.Post("ZembraRank/getRank", Ask("quiet")).Status);
        Assert.Equal(429, w.Post("ZembraRank/getRank", Ask("busy")).Status);
    }

    [Fact]
    public void An_address_adds_only_so_many_new_players_an_hour()
    {
        using var w = new ServiceWorld(options: new ServiceOptions { DevicePerSecond = 0, AddressPerSecond = 0, NewPlayersPerHour = 3, NewPlayerPeriod = TimeSpan.FromHours(1) });
        var adds = Enumerable.Range(0, 5).Select(i => w.Post("ZembraRank/setRank", Ask("p" + i, 100 + i))).ToList();
        Assert.Equal([200, 200, 200, 429, 429], adds.Select(a => a.Status));
        Assert.Contains("too many new players from this address", adds[3].Body);
        Assert.Equal(3, w.Counts().Players);
        // Known players go on as before, and asking for a ranking adds no one.
        Assert.Equal(200, w.Post("ZembraRank/setRank", Ask("p0", 500)).Status);
        Assert.Equal(200, w.Post("ZembraRank/addArchive", Ask("p1")).Status);
        Assert.Equal(200, w.Post("ZembraRank/getRank", Ask("reader")).Status);
        Assert.Equal(3, w.Counts().Players);
    }

    [Fact]
    public async Task With_the_defaults_a_flood_from_one_address_leaves_a_quiet_player_there_answered()
    {
        using var w = new ServiceWorld(options: new ServiceOptions());
        Assert.Equal(200, w.Post("ZembraRank/setRank", Ask("quiet", 10)).Status);
        using var stop = new CancellationTokenSource();
        int floodAnswered = 0, floodRefused = 0, freshAnswered = 0;
        // One device asks as fast as it can; another makes up a new device id for every request.
        var flood = Enumerable.Range(0, 8).Select(t => Task.Run(async () =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                bool same = t % 2 == 0;
                int status = await PostAsync(w.BaseUrl, same ? "ZembraRank/getRank" : "ZembraRank/setRank", same ? Ask("flooder") : Ask($"fake{t}x{i}"));
                if (same && status == 200) Interlocked.Increment(ref floodAnswered);
                else if (same) Interlocked.Increment(ref floodRefused);
                else if (status == 200) Interlocked.Increment(ref freshAnswered);
            }
        })).ToList();
        var quiet = new List<int>();
        WaitFor.Until(() => Volatile.Read(ref floodRefused) >= 100, deadline: TimeSpan.FromSeconds(60));
        for (int i = 0; i < 20; i++) quiet.Add(await PostAsync(w.BaseUrl, "ZembraRank/getRank", Ask("quiet")));
        await stop.CancelAsync();
        await Task.WhenAll(flood);

        Assert.All(quiet, s => Assert.Equal(200, s));
        Assert.True(floodRefused >= 100);
        // The made-up devices became players only up to the address's hourly cap.
        Assert.True(w.Counts().Players <= 1 + 1 + w.Options.NewPlayersPerHour, $"{w.Counts().Players} players");
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_each_client_has_its_own_address()
    {
        var limits = new ServiceOptions { DevicePerSecond = 0, AddressPerSecond = 1, AddressBurst = 2, NewPlayersPerHour = 0, RatePeriod = TimeSpan.FromMinutes(5) };
        using var trusting = new ServiceWorld(options: limits with { TrustedProxies = [IPAddress.Loopback] });
        using var plain = new ServiceWorld(options: limits);
        foreach (var (w, separate) in new[] { (trusting, true), (plain, false) })
        {
            var a = new List<int>();
            for (int i = 0; i < 3; i++) a.Add(await PostAsync(w.BaseUrl, "ZembraRank/getRank", Ask("a" + i), "10.0.0.1"));
            Assert.Equal([200, 200, 429], a);
            // Another client behind the proxy; without trust its header is ignored and it shares the proxy's address.
            Assert.Equal(separate ? 200 : 429, await PostAsync(w.BaseUrl, "ZembraRank/getRank", Ask("b"), "10.0.0.2"));
            // A client that writes its own header through the proxy gains nothing: the proxy's entry is the last one.
            Assert.Equal(429, await PostAsync(w.BaseUrl, "ZembraRank/getRank", Ask("c"), "10.9.9.9, 10.0.0.1"));
        }
    }
}
