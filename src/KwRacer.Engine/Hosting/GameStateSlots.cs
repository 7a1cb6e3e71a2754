namespace KwRacer.Engine.Hosting;

/// <summary>
/// One instance per state type for one game. Each type gets a process-wide slot number the first time any game
/// asks for it, so a lookup is an array index, not a dictionary search: static forwards reach the running game's
/// state every frame without cost.
/// </summary>
internal sealed class GameStateSlots
{
    private static int typesSeen;
    private object?[] slots = new object?[8];

    public T Get<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        if (slot >= slots.Length) Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        return (T)(slots[slot] ??= new T());
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref typesSeen) - 1;
    }
}
