// Written by scripts/house/namespaces.py: every namespace this project sees, so files need no using list of their own.
global using Quillex.AssetGen;
global using Quillex.AssetGen.Core;
global using Quillex.AssetGen.Images;
global using Quillex.AssetGen.Sounds;
global using Quillex.AssetGen.Tests;
global using Quillex.Engine.Audio;
global using Quillex.Engine.Content;
global using Quillex.Engine.Core;
global using Quillex.Engine.Events;
global using Quillex.Engine.Input;
global using Quillex.Engine.Rendering;
global using Quillex.Engine.Storage;
global using Quillex.Engine.Timing;
global using Quillex.Engine.Tweening;
global using Quillex.Rules;
global using Quillex.Tests;
