namespace Pulp.Engine;

/// <summary>A mode's board on the server as one read: its top rows and the player's own best with its rank (null with none).</summary>
public sealed record ServerBoard(string Mode, IReadOnlyList<ServerRow> Top, ServerRow? Me);
