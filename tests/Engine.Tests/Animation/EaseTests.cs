using Engine.Animation;

namespace Engine.Tests.Animation;

public class EaseTests
{
    [Fact]
    public void Smooth_step_lands_exactly_on_both_ends_and_never_turns_back()
    {
        // Flights that end when the eased share is 1 rely on the ends being exact, not nearly so.
        Assert.Equal(0f, Ease.SmoothStep(0f));
        Assert.Equal(1f, Ease.SmoothStep(1f));
        Assert.Equal(0.5f, Ease.SmoothStep(0.5f));
        float last = 0;
        for (int i = 1; i <= 100; i++)
        {
            float eased = Ease.SmoothStep(i / 100f);
            Assert.True(eased >= last, $"smooth step goes back at {i / 100f}");
            last = eased;
        }
        // Slow away and slow in: the first and last hundredth cover far less than a hundredth of the way.
        Assert.True(Ease.SmoothStep(0.01f) < 0.001f);
        Assert.True(1 - Ease.SmoothStep(0.99f) < 0.001f);
    }
}
