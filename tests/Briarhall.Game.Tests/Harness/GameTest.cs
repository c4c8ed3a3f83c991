using Briarhall.Platform.Engine;

namespace Briarhall.Game.Tests.Harness;

/// <summary>
/// Base of the test classes that start their game in <c>InitializeAsync</c>: each test gets a flow
/// of its own before that runs, so the game made there is the current game of the test's body too,
/// on whichever thread it resumes, while other tests run their own games side by side.
/// </summary>
public abstract class GameTest
{
    protected GameTest() => GameHost.BeginFlow();
}
