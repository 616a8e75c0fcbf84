namespace Rollway.Bench;

/// <summary>One named measurement the bench program can run; found by reflection so each scenario lives in its own file.</summary>
public interface IBenchScenario
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the measurement and writes "key: value" figures to the report.</summary>
    void Run(BenchReport report);
}
