namespace Tarnel;

/// <summary>Social networks an adapter can stand for.</summary>
public enum SocialType
{
    Facebook = 0,
    GooglePlus = 1,
    Twitter = 2,
    Others = 3,
    Other_1 = 4,
    Other_2 = 5,
    Other_3 = 6,
    Other_4 = 7,
    Other_5 = 8,
    Other_6 = 9,
    Other_7 = 10,
    Other_8 = 11,
    Other_9 = 12,
}
