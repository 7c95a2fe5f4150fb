using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// One sound the game started: a source's <see cref="AudioSource.Play"/> or a one-shot. Volume is
/// the source's volume times the one-shot's scale, before its bus's level and the master volume.
/// </summary>
public readonly record struct PlayedSound(string ClipName, float Volume, Vector3 Position, int Frame, bool OneShot, AudioBus Bus = AudioBus.Effects);
