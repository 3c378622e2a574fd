namespace Corvel.Framework;

/// <summary>Marker of every event class the hub hands out.</summary>
public interface IBaseEvent
{
}
