using Kestrow.Utilities;

namespace Kestrow;

/// <summary>An empty demonstration component.</summary>
public class GeneratorSample : SmartScript { }
