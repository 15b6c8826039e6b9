namespace WendlePlatform;

/// <summary>The distribution platforms one code base is built for. The values are stored; keep their order.</summary>
public enum Platform
{
    Unknown = 0,
    iOS = 1,
    GooglePlay = 2,
    Kindle = 3,
    KindleFreeTime = 4,
    WindowsPhone = 5,
    WindowsStore = 6,
    Nabi = 7,
    AmazonTeal = 8,
    SamsungMilk = 9,
    GooglePlayFree = 10,
    SmartEducation = 11,
    tvOS = 12,
    Bemobi = 13,
    Thales = 14,
    PanasonicEx = 15,
    Hatch = 16,
    KindleFireTV = 17,
    Verizon = 18,
}
