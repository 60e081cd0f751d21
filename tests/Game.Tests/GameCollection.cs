using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The game's single instances are per process, so tests that boot it take turns.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }
