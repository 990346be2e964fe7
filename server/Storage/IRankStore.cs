using PuffServer.Wire;

namespace PuffServer.Storage;

/// <summary>Scores, nicknames and countries per machine; each implementation is safe for concurrent requests.</summary>
public interface IRankStore : IAsyncDisposable
{
    /// <summary>Creates the tables if they are missing.</summary>
    Task InitAsync(CancellationToken token);

    /// <summary>Keeps the best (highest) score of a machine per rank type; a new machine takes the report's nickname.</summary>
    Task ReportAsync(int kind, string machine, string? nick, int rankType, float num, CancellationToken token);

    /// <summary>The best <paramref name="top"/> entries (highest first, ties by machine id) and the asking machine's own place (0: none).</summary>
    Task<RankListAnswer> ListAsync(int kind, string machine, int rankType, int top, CancellationToken token);

    /// <summary>Stores the country; returns what is now held.</summary>
    Task<int> SetCountryAsync(int kind, string machine, int country, CancellationToken token);

    /// <summary>Stores the nickname; returns what is now held.</summary>
    Task<string> SetNickNameAsync(int kind, string machine, string nick, CancellationToken token);
}
