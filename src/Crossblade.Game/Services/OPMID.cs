using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>A tag that can carry a pool number on an instance; the pools themselves never read it.</summary>
public sealed class OPMID : Component
{
    public int ID = -1;

    public void SetID(int id) => ID = id;

    public int GetID() => ID;
}
