/*
 * Puts a caller's function behind BenchmarkDotNet's column interface, so a benchmark configuration
 * can show a figure of its own. Both GetValue overloads call that function, and the given
 * SummaryStyle is not used, so the function formats its own text.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks;

/// <summary>An extra table column whose cell for each case is worked out by <paramref name="value"/>.</summary>
internal sealed class ValueColumn(string id, string name, Func<Summary, BenchmarkCase, string> value) : IColumn
{
    public string Id => id;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => name;
    /// <summary>
    /// No cell counts as a default value, whatever the function returns.
    /// </summary>
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => value(summary, benchmarkCase);
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => value(summary, benchmarkCase);
}
