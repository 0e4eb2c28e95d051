using Kestrow.Utilities;

namespace Kestrow;

/// <summary>Marker for finding entities by component type.</summary>
public class Tag1 : SmartScript { }
/// <summary>Marker for finding entities by component type.</summary>
public class Tag2 : SmartScript { }
/// <summary>Marker for finding entities by component type.</summary>
public class Tag3 : SmartScript { }
/// <summary>Marker for finding entities by component type.</summary>
public class Tag4 : SmartScript { }
