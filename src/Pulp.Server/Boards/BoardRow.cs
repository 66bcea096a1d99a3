namespace Pulp.Server.Boards;

/// <summary>One line of a board, as the API and the pages show it.</summary>
public sealed record BoardRow(long Rank, string Name, long Score, string PlayerId, string RoundId, DateTime EndedUtc);
