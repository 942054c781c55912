/*
 * Numbers quality levels as integers FrameRateTools uses for table indexes; Level_3 picks 15.
 */
namespace Korvit;

public enum FrameRateQuality
{
    Level_0 = 0,
    Level_1 = 1,
    Level_2 = 2,
    Level_3 = 3,
    Level_4 = 4,
    Level_5 = 5,
    Level_6 = 6,
    Level_7 = 7,
}
