using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// The tints of one colour's clear burst: one of the two base colours is picked per burst; the rays take the third.
public sealed record TileClearEffectColorData(Colour baseParticleRandomColorSetOne, Colour baseParticleRandomColorSetTwo, Colour childRayColor);
