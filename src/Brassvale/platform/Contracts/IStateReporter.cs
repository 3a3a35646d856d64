namespace Brassvale.Platform.Contracts;

/// <summary>
/// Optional for a game loop: the state of what it is playing as one JSON object, for scripts and tests to read
/// (the desktop driver writes it where <c>--state-out</c> and a script's <c>state</c> command say). Main thread only.
/// </summary>
public interface IStateReporter
{
    string StateJson();
}
