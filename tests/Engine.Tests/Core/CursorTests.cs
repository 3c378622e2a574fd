/*
 * Counts Cursor.Changed events to check that setting a cursor property to the value it already has
 * is not reported, and that EngineRuntime.Reset brings back a visible, unlocked cursor with a
 * change count of zero.
 */
namespace Engine.Tests.Core;

public sealed class CursorTests : EngineTest
{
    [Fact]
    public void Only_real_changes_reach_the_host_and_a_reset_frees_the_pointer()
    {
        int told = 0;
        void OnChanged() => told++;
        Cursor.Changed += OnChanged;
        try
        {
            Assert.True(Cursor.Visible);
            Assert.Equal(CursorLockMode.None, Cursor.LockState);

            Cursor.LockState = CursorLockMode.Locked;
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
            Cursor.Visible = false;
            Assert.Equal(2, told);
            Assert.Equal(2, Cursor.ChangeCount);

            EngineRuntime.Reset();
            Assert.True(Cursor.Visible);
            Assert.Equal(CursorLockMode.None, Cursor.LockState);
            Assert.Equal(0, Cursor.ChangeCount);
        }
        finally
        {
            // The event is static, so the handler would outlive a failed test without this.
            Cursor.Changed -= OnChanged;
        }
    }
}
