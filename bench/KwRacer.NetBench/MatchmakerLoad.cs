using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using KwRacer.Matchmaker;

namespace KwRacer.NetBench;

/// <summary>
/// 50 concurrent clients run rounds of create, list, join, destroy with a wrong token (must be refused)
/// and destroy with the host token, against real service instances on loopback; with Redis, rounds
/// create on one instance and join and destroy on the other.
/// </summary>
internal static class MatchmakerLoad
{
    private const int Clients = 50;
    private const int RequestsPerRound = 5;

    public static async Task<int> Run(int requests, bool useRedis)
    {
        await using ServiceRig rig = await ServiceRig.Start(useRedis, useRedis ? 2 : 1);
        HttpClient[] instances = rig.Http;
        int rounds = Math.Max(1, requests / RequestsPerRound / Clients);
        long errors = 0, wrongTokenDestroyed = 0, ownerDestroyed = 0, sent = 0, crossInstanceSeen = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(worker => Task.Run(async () =>
        {
            for (int round = 0; round < rounds; round++)
            {
                HttpClient a = instances[0], b = instances[^1];
                var create = await a.PostAsJsonAsync("matches", new { name = $"Load {worker} {round}", size = 4, advertise = true, port = 7777 });
                Interlocked.Increment(ref sent);
                if (create.StatusCode != HttpStatusCode.Created) { Interlocked.Increment(ref errors); continue; }
                CreatedMatch match = (await create.Content.ReadFromJsonAsync<CreatedMatch>())!;

                MatchPage? page = await b.GetFromJsonAsync<MatchPage>($"matches?name={Uri.EscapeDataString($"Load {worker} {round}")}");
                Interlocked.Increment(ref sent);
                if (page?.matches.Any(m => m.networkId == match.networkId) == true) Interlocked.Increment(ref crossInstanceSeen);
                else Interlocked.Increment(ref errors);

                var join = await b.PostAsJsonAsync($"matches/{match.networkId}/join", new { domain = 0 });
                Interlocked.Increment(ref sent);
                if (join.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);

                var stolen = await Delete(b, match.networkId, "not-the-token-" + worker);
                Interlocked.Increment(ref sent);
                if (stolen == HttpStatusCode.NoContent) Interlocked.Increment(ref wrongTokenDestroyed);
                else if (stolen != HttpStatusCode.Forbidden) Interlocked.Increment(ref errors);

                var owned = await Delete(b, match.networkId, match.hostToken);
                Interlocked.Increment(ref sent);
                if (owned == HttpStatusCode.NoContent) Interlocked.Increment(ref ownerDestroyed);
                else Interlocked.Increment(ref errors);
            }
        })));
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"matchmaker store={(useRedis ? "redis, 2 instances" : "memory, 1 instance")} clients={Clients} requests={sent} seconds={seconds:0.00} requests_per_second={sent / seconds:0}");
        Console.WriteLine($"matchmaker errors={errors} destroyed_by_wrong_token={wrongTokenDestroyed} destroyed_by_host={ownerDestroyed} listed_on_other_instance={crossInstanceSeen}");
        return errors == 0 && wrongTokenDestroyed == 0 ? 0 : 1;
    }

    internal static async Task<HttpStatusCode> Delete(HttpClient http, ulong id, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Delete, $"matches/{id}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using HttpResponseMessage response = await http.SendAsync(request);
        return response.StatusCode;
    }
}
