using Xunit;

namespace Timberline.Acceptance.Tests;

/// <summary>
/// The scenarios that boot the game inside the test process. The game is one game a process, so they take turns;
/// the child-process rows run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcess
{
    public const string Name = "the game in the test process";
}
