namespace Brassvale.Platform.Contracts;

/// <summary>The platform log: information and warning lines, each already tagged by its component ("[GameConfig] …").</summary>
public interface ILogSink
{
    void Info(string message);
    void Warning(string message);
}
