namespace WendlePlatform;

/// <summary>Marks a field edited as an Android SDK level when the product info is authored.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AndroidProductInfoSdkAttribute : Attribute
{
}
