using System.Reflection;

// Every benchmark is a class with a static Run(string[] args) and a [Bench("name")] attribute;
// its last line of output is the figure.
var benches = typeof(BenchAttribute).Assembly.GetTypes()
    .Select(t => (type: t, attr: t.GetCustomAttribute<BenchAttribute>()))
    .Where(x => x.attr is not null)
    .ToDictionary(x => x.attr!.Name, x => x.type);

if (args.Length == 0 || !benches.TryGetValue(args[0], out var bench))
{
    Console.Error.WriteLine($"usage: bench NAME   (one of: {string.Join(", ", benches.Keys.Order())})");
    return 2;
}
var run = bench.GetMethod("Run", BindingFlags.Public | BindingFlags.Static) ?? throw new InvalidOperationException($"{bench.Name} has no Run");
return (int)(run.Invoke(null, [args[1..]]) ?? 0);

[AttributeUsage(AttributeTargets.Class)]
internal sealed class BenchAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
