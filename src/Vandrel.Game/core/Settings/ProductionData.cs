namespace Kestrow.Utils;

/// <summary>Product identity for authoring tools; not read in play.</summary>
public class ProductionData
{
    public string? appName;
    public string? companyName;
    public string? className;
    public int version = 1;
}
