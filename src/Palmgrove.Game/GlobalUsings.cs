global using System.Numerics;
global using Palmgrove.Platform.Storage;
