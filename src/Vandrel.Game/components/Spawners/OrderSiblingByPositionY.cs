using Kestrow.Utilities;

namespace Kestrow;

/// <summary>A marker for an editor tool that orders siblings by height; nothing happens while the game runs.</summary>
public class OrderSiblingByPositionY : SmartScript { }
