namespace Timberline.Bench;

/// <summary>One measurement reachable from the command line; all commands with the same name run, by order.</summary>
public interface IBenchCommand
{
    /// <summary>The command-line word that runs it ("hooks", "platform").</summary>
    string Name { get; }

    /// <summary>Position among the measurements of the same command.</summary>
    int Order { get; }

    /// <summary>Runs the measurement and prints its line.</summary>
    void Run(string[] args);
}
