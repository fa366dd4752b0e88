using Oberin.Levels;

namespace Tarvel.Flow;

/// <summary>A level of the game.</summary>
public sealed class TarvelLevel : Level
{
}
