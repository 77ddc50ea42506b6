namespace Vollmire.Tests;

public class ArchitectureTests
{
    [Fact]
    public void Dump()
    {
        var edges = FolderEdges.ReadAll(typeof(Program).Assembly.Location);
        File.WriteAllLines("/tmp/layers-pairs.txt", edges.Select(e => $"{e.From} -> {e.To}   {e.FromType} -> {e.ToType}"));
    }
}
