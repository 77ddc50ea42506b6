using System.Globalization;
using System.Text.RegularExpressions;
using Vollmire.Engine.Host;

namespace Vollmire.Engine.Tests.Host;

public class MemoryReportTests
{
    [Fact]
    public void TheMappingsAddUpToTheResidentSize()
    {
        if (!File.Exists("/proc/self/smaps")) return; // the figures come from Linux's /proc alone
        var (resident, peak) = MemoryReport.Resident();
        var mappings = MemoryReport.ByMapping();
        var figures = Regex.Matches(mappings, @"(\d+\.\d) MB").Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(6, figures.Count);
        Assert.True(resident > 0 && peak >= resident, $"resident {resident}, peak {peak}");
        // read a moment apart from a process that goes on allocating, the two agree within a few megabytes
        var sum = figures.Sum();
        var mb = resident / (1024.0 * 1024.0);
        Assert.InRange(sum, mb * 0.8, mb * 1.2);
        Assert.True(figures[5] > 0, mappings); // anonymous memory: the managed heap at least
    }
}
