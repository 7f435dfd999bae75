namespace Tarnhollow.Server.Tests.Support;

/// <summary>
/// Tests that read the whole process's memory run alone, after the rest: other tests' servers would count too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuresTheProcess
{
    public const string Name = "measures the process";
}
