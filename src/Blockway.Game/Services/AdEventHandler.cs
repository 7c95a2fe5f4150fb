namespace Blockway.Game;

/// <summary>A handler of an ad stream's events: the SDK's event name and its message.</summary>
public delegate void AdEventHandler(string eventName, string message);
