namespace WendlePlatform;

/// <summary>Marks the field edited as a major.minor version when the product info is authored.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ProductInfoVersionAttribute : Attribute
{
}
