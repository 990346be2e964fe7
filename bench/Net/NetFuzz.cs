/*
 * Mutates valid messages at random and feeds them to the client's answer handling and then to the
 * server's request decoder, counting the exceptions that escape and the inputs that run too long.
 * Each target builds a small corpus by applying the inverse of the byte table its decoder applies,
 * so an unmutated seed decodes to readable JSON. Both share one loop, which draws a seed, mutates
 * a copy, feeds it and times it. The loop's random seed is fixed per target, so a given count
 * always produces the same inputs.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using PuffServer.Wire;
using TovBasic.Common;

namespace Benchmarks.Net;

/// <summary>
/// Mutation fuzzing of both ends of the message channel: answers through the client's answer path
/// (byte tables, id routing, the ranking client's JSON handlers) and request bodies through the
/// server's decoder. A crash is an exception that escapes; a hang is one input taking over a second.
/// Run: <c>dotnet run -c Release -- netfuzz [inputs per target]</c>.
/// </summary>
public static class NetFuzz
{
    public static int Run(string[] args)
    {
        // A missing or unparsable count falls back to 1,000,000; zero or a negative one feeds
        // nothing and exits with 0.
        int count = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 1_000_000;
        Engine.Log.ConsoleEnabled = false;
        var client = FuzzClient(count, seed: 1);
        var server = FuzzServer(count, seed: 2);
        Engine.Log.ConsoleEnabled = true;
        Console.WriteLine(client);
        Console.WriteLine(server);
        return client.Crashes + client.Hangs + server.Crashes + server.Hangs == 0 ? 0 : 1;
    }

    public readonly record struct Result(string Target, int Inputs, int Crashes, int Hangs, int Delivered, double Seconds)
    {
        public override string ToString() =>
            $"{Target}: {Inputs:N0} mutated inputs in {Seconds:0.0} s, {Crashes} crashes, {Hangs} hangs ({Delivered:N0} reached a handler)";
    }

    private static Result FuzzClient(int count, int seed)
    {
        var mgr = new NetMgr("http://127.0.0.1:1/unused");
        int delivered = 0;
        using var rank = new RankConnect(1, "1", () => mgr);
        rank.afterGetResult = _ => delivered++;
        rank.changeCountry = _ => delivered++;
        rank.changeNickName = _ => delivered++;
        mgr.RegisterListener(1, 1, _ => delivered++);
        var recvInverse = new byte[256];
        // Turns the receive table around: if the table maps 7 to 42, recvInverse[42] is 7, and
        // receiving 7 yields 42 again. This holds for every byte only while the table is a
        // permutation of 0 to 255.
        for (int i = 0; i < 256; i++) recvInverse[NetMgr.g_RecvByteMap[i]] = (byte)i;
        string[] seeds =
        [
            "{\"list\":[{\"Rank\":1,\"NickName\":\"Ann\",\"Num\":9.5,\"CountryID\":3,\"Machine\":\"m\"}],\"UserRank\":4,\"UserNickName\":\"Bo\",\"UserNum\":1,\"UserCountryID\":1,\"RankType\":1}",
            "{\"KindID\":1,\"Machine\":\"abc\",\"CountryID\":44}",
            "{\"KindID\":1,\"Machine\":\"abc\",\"NickName\":\"Pip\"}",
            "",
        ];
        // Runs parallel to seeds: ids[s] goes in front of seeds[s], so a new seed needs its id at
        // the same index. The empty seed gives a message of nothing but its four id bytes.
        uint[] ids = [20006, 20007, 20008, 10001];
        var corpus = new byte[seeds.Length][];
        for (int s = 0; s < seeds.Length; s++)
        {
            var json = Encoding.UTF8.GetBytes(seeds[s]);
            var framed = new byte[4 + json.Length];
            BinaryPrimitives.WriteUInt32LittleEndian(framed, ids[s]);
            json.CopyTo(framed, 4);
            // The id is mapped along with the JSON, so mutations can hit either and also exercise
            // routing to unknown ids.
            for (int i = 0; i < framed.Length; i++) framed[i] = recvInverse[framed[i]];
            corpus[s] = framed;
        }
        // Inputs go straight into the answer handler as bytes, so the loop needs no server at the
        // address above.
        var answer = mgr.AnswerPath;
        return Loop("client answers (NetMgr + RankConnect)", count, seed, corpus, input => answer(null, input), () => delivered);
    }

    private static Result FuzzServer(int count, int seed)
    {
        var tables = ByteTables.Load(Path.Combine(AppContext.BaseDirectory, "Served", "NetByteMap.json"));
        var send = new byte[256];
        for (int i = 0; i < 256; i++) send[tables.SendInverse[i]] = (byte)i;
        string[] seeds =
        [
            "{\"KindID\":1,\"Machine\":\"0123456789abcdef\",\"NickName\":\"1\",\"RankType\":1,\"Num\":12.5}",
            "{\"KindID\":1,\"Machine\":\"0123456789abcdef\",\"rankType\":2}",
            "{\"KindID\":1,\"Machine\":\"0123456789abcdef\",\"CountryID\":44}",
            "{\"KindID\":1,\"Machine\":\"0123456789abcdef\",\"NickName\":\"Pip\"}",
        ];
        var corpus = seeds.Select(s => Encoding.UTF8.GetBytes(s).Select(b => send[b]).ToArray()).ToArray();
        // The ids rotate independently of the seed drawn, so bodies also meet ids they were not
        // written for, including the last two, which are plain numbers rather than StatIds
        // members.
        uint[] ids = [StatIds.RankSend, StatIds.RankQuest, StatIds.Country, StatIds.NickName, 20009, 0];
        int accepted = 0, k = 0;
        return Loop("server decoder (byte table + StatDecoder)", count, seed, corpus, input =>
        {
            // The result is read back from input itself, which is why each input must be a fresh
            // array: decoding a corpus entry directly would spoil it for later rounds.
            tables.DecodeRequest(input);
            if (StatDecoder.TryDecode(ids[k++ % ids.Length], input, out _, out _)) accepted++;
        }, () => accepted);
    }

    private static Result Loop(string target, int count, int seed, byte[][] corpus, Action<byte[]> feed, Func<int> delivered)
    {
        var rng = new Random(seed);
        int crashes = 0, hangs = 0;
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            var input = Mutate(rng, corpus[rng.Next(corpus.Length)], corpus);
            one.Restart();
            try { feed(input); }
            catch (Exception e)
            {
                // Prints the first five exceptions per target; later ones are only counted.
                if (crashes++ < 5) Console.Error.WriteLine(target + ": " + e.GetType().Name + ": " + e.Message);
            }
            // Checked after a throw as well, so a slow input that ends in an exception counts as
            // both a crash and a hang.
            if (one.ElapsedMilliseconds > 1000) hangs++;
        }
        return new Result(target, count, crashes, hangs, delivered(), total.Elapsed.TotalSeconds);
    }

    /// <summary>A copy of <paramref name="seed"/> with 1 to 8 mutations: bit flips, byte sets, inserts, deletes, truncation, splices.</summary>
    private static byte[] Mutate(Random rng, byte[] seed, byte[][] corpus)
    {
        var data = new List<byte>(seed);
        int rounds = 1 + rng.Next(8);
        for (int r = 0; r < rounds; r++)
        {
            // Index of an existing byte, or 0 when earlier rounds emptied the data. The cases
            // guarded by Count > 0 then match nothing, and that round changes nothing.
            int pos = data.Count == 0 ? 0 : rng.Next(data.Count);
            switch (rng.Next(7))
            {
                case 0 when data.Count > 0: data[pos] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when data.Count > 0: data[pos] = (byte)rng.Next(256); break;
                case 2: data.Insert(pos, (byte)rng.Next(256)); break;
                case 3 when data.Count > 0: data.RemoveAt(pos); break;
                // Keeps the first pos bytes; at pos 0 the message becomes empty, which later
                // inserts can fill again.
                case 4: data.RemoveRange(pos, data.Count - pos); break;
                case 5:
                    var other = corpus[rng.Next(corpus.Length)];
                    if (other.Length > 0)
                    {
                        // The upper bound is exclusive, hence the + 1: with 10 bytes and from = 4,
                        // len is 0 to 6, so the slice can reach the end but not pass it.
                        int from = rng.Next(other.Length), len = rng.Next(other.Length - from + 1);
                        data.InsertRange(pos, other.Skip(from).Take(len));
                    }
                    break;
                case 6 when data.Count > 0:
                    // Repeats up to 16 bytes in place, cut short at the end of the data. GetRange
                    // copies them first, so the insert does not read from the list it is changing.
                    int l = Math.Min(data.Count - pos, 1 + rng.Next(16));
                    data.InsertRange(pos, data.GetRange(pos, l));
                    break;
            }
        }
        return data.ToArray();
    }
}
