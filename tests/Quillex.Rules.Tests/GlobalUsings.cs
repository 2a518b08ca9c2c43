// Written by scripts/house/namespaces.py: every namespace this project sees, so files need no using list of their own.
global using Quillex.Rules;
global using Quillex.Rules.Tests;
global using Quillex.Tests;
