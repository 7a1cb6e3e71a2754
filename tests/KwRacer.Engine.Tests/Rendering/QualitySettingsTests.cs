/*
 * Checks that the quality level stays inside the list of standard levels, whether it is set
 * directly or stepped, and that the levels are ordered from cheapest to richest.
 */
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.Tests.Rendering;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 2)]     // the highest level stays
    [InlineData(0, -1, 0)]    // the lowest level stays
    [InlineData(7, 0, 2)]     // a saved index beyond the list lands on its last level
    [InlineData(-3, 0, 0)]
    public void LevelsStepWithinTheList(int start, int step, int expected)
    {
        var quality = new QualitySettings();
        // An index outside the list is clamped, not rejected: 7 becomes 2 and -3 becomes 0. The
        // step then starts from the clamped level.
        quality.SetQualityLevel(start);
        if (step > 0) quality.IncreaseLevel();
        if (step < 0) quality.DecreaseLevel();
        Assert.Equal(expected, quality.Level);
        Assert.Equal(QualitySettings.StandardLevels[expected], quality.Current);
    }

    [Fact]
    public void HigherLevelsDrawFartherAndMore()
    {
        QualityLevel[] levels = QualitySettings.StandardLevels;
        for (int i = 1; i < levels.Length; i++)
        {
            // Draw distance must rise strictly, while neighbouring levels may share a particle
            // density.
            Assert.True(levels[i].drawDistance > levels[i - 1].drawDistance);
            Assert.True(levels[i].particleDensity >= levels[i - 1].particleDensity);
        }
        Assert.True(levels[^1].antiAliasing);
        Assert.False(levels[0].antiAliasing);
    }
}
