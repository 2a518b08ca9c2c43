// Written by scripts/house/namespaces.py: every namespace this project sees, so files need no using list of their own.
global using Quillex.AssetGen;
global using Quillex.AssetGen.Core;
global using Quillex.AssetGen.Images;
global using Quillex.AssetGen.Sounds;
