using Pulp.Engine;

namespace Pulp.Game;

/// <summary>How a big word looks: its fill from bottom to top colour and its outline.</summary>
internal readonly record struct LetterStyle(Color Bottom, Color Top, Color Outline);
